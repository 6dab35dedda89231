namespace Ringbow.Platform.Resources;

/// <summary>One frame of pixels: Width*Height*4 bytes, top row first, straight alpha.</summary>
public sealed class SpriteFrame
{
    public SpriteFrame(byte[] rgba) => Rgba = rgba ?? throw new ArgumentNullException(nameof(rgba));

    public byte[] Rgba { get; }
}

/// <summary>A named sequence of frames played at <see cref="Fps"/> frames per second.</summary>
public sealed class SpriteAnimation
{
    public SpriteAnimation(string name, float fps, IReadOnlyList<SpriteFrame> frames)
    {
        Name = name;
        Fps = fps;
        Frames = frames;
    }

    public string Name { get; }
    public float Fps { get; }
    public IReadOnlyList<SpriteFrame> Frames { get; }
}

/// <summary>
/// A parsed sprite: fixed frame size, a pivot measured from the left and the bottom edge,
/// and one or more animations.
/// </summary>
public sealed class SpriteAsset
{
    /// <summary>Art pixels per world unit.</summary>
    public const int PixelsPerUnit = 16;

    public SpriteAsset(string path, int width, int height, int pivotX, int pivotY,
        IReadOnlyList<SpriteAnimation> animations)
    {
        if (animations.Count == 0)
            throw new ArgumentException("a sprite needs at least one animation", nameof(animations));
        Path = path;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
        AnimationOrder = animations;
        Animations = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
    }

    /// <summary>Library key, e.g. "Sprites/spr_player".</summary>
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pivot in art pixels from the left edge.</summary>
    public int PivotX { get; }
    /// <summary>Pivot in art pixels from the bottom edge.</summary>
    public int PivotY { get; }

    public IReadOnlyDictionary<string, SpriteAnimation> Animations { get; }
    /// <summary>Animations in file order.</summary>
    public IReadOnlyList<SpriteAnimation> AnimationOrder { get; }
    /// <summary>The first animation in the file.</summary>
    public SpriteAnimation DefaultAnimation => AnimationOrder[0];

    public float WorldWidth => Width / (float)PixelsPerUnit;
    public float WorldHeight => Height / (float)PixelsPerUnit;
    public float WorldPivotX => PivotX / (float)PixelsPerUnit;
    public float WorldPivotY => PivotY / (float)PixelsPerUnit;

    /// <summary>The named animation, or the default one when the name is unknown.</summary>
    public SpriteAnimation GetAnimationOrDefault(string name) =>
        Animations.TryGetValue(name, out var a) ? a : DefaultAnimation;
}
