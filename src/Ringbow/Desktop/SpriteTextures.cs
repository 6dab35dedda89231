using System.Runtime.InteropServices;
using Raylib_cs;
using Ringbow.Platform;
using Ringbow.Platform.Resources;

namespace Ringbow.Desktop;

/// <summary>
/// Every frame of every sprite, raylib's font and a white patch for shapes, packed once at start into one
/// GPU texture, so the world, the HUD and their text draw without switching textures: raylib's batch then
/// puts consecutive quads into one draw call. Nearest filtering keeps the art's pixels square.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    /// <summary>The largest atlas side; every GL 3.3 driver takes textures this big.</summary>
    public const int MaxSize = 4096;

    private readonly AssetLibrary _assets;
    private readonly ILog _log;
    private readonly SpriteAtlas _atlas;
    private readonly Dictionary<string, SpriteAsset?> _sprites = new(StringComparer.Ordinal);
    private unsafe Rectangle* _glyphRecs;
    private bool _disposed;

    public SpriteTextures(AssetLibrary assets, ILog log)
    {
        _assets = assets;
        _log = log;
        var font = Raylib.GetFontDefault();
        _atlas = new SpriteAtlas(assets, FontPicture(font));
        Texture = Upload(_atlas.Image);
        Font = _atlas.Extra is { } at ? Moved(font, at) : font;
        // raylib draws its shapes from a white pixel of a texture: ours, so rectangles need no switch either.
        var white = _atlas.White;
        Raylib.SetShapesTexture(Texture, new Rectangle(white.X, white.Y, white.Width, white.Height));
    }

    /// <summary>The one texture everything is drawn from.</summary>
    public Texture2D Texture { get; }

    /// <summary>raylib's font with its glyphs in <see cref="Texture"/>: the same letters, drawn without a texture switch.</summary>
    public Font Font { get; }

    /// <summary>The sprite at a resource path, or null (logged once) when there is none.</summary>
    public SpriteAsset? Sprite(string path)
    {
        if (_sprites.TryGetValue(path, out var known)) return known;
        SpriteAsset? found = _assets.TryGetSprite(path, out var s) ? s : null;
        if (found is null && path.Length > 0) _log.Warning($"no sprite '{path}'; it is not drawn");
        _sprites[path] = found;
        return found;
    }

    /// <summary>Where one frame of one of the library's animations lies in <see cref="Texture"/>.</summary>
    public AtlasRegion Frame(SpriteAsset sprite, SpriteAnimation animation, int index) => _atlas.Frame(sprite, animation, index);

    // The font's pixels as RGBA, read back from its texture (raylib keeps no copy).
    private static unsafe AtlasPicture? FontPicture(Font font)
    {
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return null;
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            if (image.Data is null) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            Marshal.Copy((nint)image.Data, rgba, 0, rgba.Length);
            return new AtlasPicture(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe Texture2D Upload(AtlasImage atlas)
    {
        Texture2D texture;
        fixed (byte* pixels = atlas.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // A copy of the font whose glyph rectangles point into the atlas; its glyphs stay raylib's.
    private unsafe Font Moved(Font font, AtlasRegion at)
    {
        _glyphRecs = (Rectangle*)NativeMemory.Alloc((nuint)font.GlyphCount, (nuint)sizeof(Rectangle));
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            _glyphRecs[i] = new Rectangle(r.X + at.X, r.Y + at.Y, r.Width, r.Height);
        }
        return font with { Texture = Texture, Recs = _glyphRecs };
    }

    public unsafe void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(Texture);
        NativeMemory.Free(_glyphRecs);
        _glyphRecs = null;
    }
}
