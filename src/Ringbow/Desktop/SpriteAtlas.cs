using Ringbow.Platform.Resources;

namespace Ringbow.Desktop;

/// <summary>
/// Where every frame of a library's sprites lies in one atlas image, with a patch of white pixels (for
/// raylib's shapes) and, when given, one more picture (raylib's font).
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<SpriteAnimation, AtlasRegion[]> _frames = new();

    public SpriteAtlas(AssetLibrary assets, AtlasPicture? extra = null, int maxSize = SpriteTextures.MaxSize)
    {
        var pictures = new List<AtlasPicture>();
        var animations = new List<SpriteAnimation>();
        foreach (var sprite in assets.Sprites)
            foreach (var animation in sprite.AnimationOrder)
            {
                animations.Add(animation);
                foreach (var frame in animation.Frames) pictures.Add(new AtlasPicture(sprite.Width, sprite.Height, frame.Rgba));
            }
        if (extra is { } picture) pictures.Add(picture);
        var white = new byte[2 * 2 * 4];
        Array.Fill(white, (byte)255);
        pictures.Add(new AtlasPicture(2, 2, white));

        Image = AtlasImage.Pack(pictures, maxSize);
        int next = 0;
        foreach (var animation in animations)
        {
            var regions = new AtlasRegion[animation.Frames.Count];
            for (int i = 0; i < regions.Length; i++) regions[i] = Image.Regions[next++];
            _frames.Add(animation, regions);
        }
        if (extra is not null) Extra = Image.Regions[next++];
        White = Image.Regions[next];
    }

    public AtlasImage Image { get; }

    /// <summary>Where the extra picture went, if there was one.</summary>
    public AtlasRegion? Extra { get; }

    /// <summary>A patch of white pixels.</summary>
    public AtlasRegion White { get; }

    /// <summary>Where frame <paramref name="index"/> (clamped to the animation's) of one of the library's animations lies.</summary>
    public AtlasRegion Frame(SpriteAsset sprite, SpriteAnimation animation, int index)
    {
        if (!_frames.TryGetValue(animation, out var regions))
            throw new InvalidOperationException($"animation '{animation.Name}' of {sprite.Path} is not in the atlas: it comes from another library");
        return regions[Math.Clamp(index, 0, regions.Length - 1)];
    }
}
