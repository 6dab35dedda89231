/*
 * Caches two lookups for the renderer: resource path to sprite, and animation to its uploaded
 * textures. Sprite resolves a path and Frame then uploads all frames of the requested animation
 * together, so later frames of it cost only a dictionary lookup. Both uploading and Dispose need
 * the window's graphics context to be alive.
 */
using Raylib_cs;
using Ringbow.Platform;
using Ringbow.Platform.Resources;

namespace Ringbow.Desktop;

/// <summary>The sprites' frames as GPU textures, uploaded on first use and kept until disposed. Nearest filtering keeps the art's pixels square.</summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly AssetLibrary _assets;
    private readonly ILog _log;
    /// <summary>
    /// A null value records a failed lookup, which keeps a missing sprite from being searched for
    /// and logged again on every frame.
    /// </summary>
    private readonly Dictionary<string, SpriteAsset?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<SpriteAnimation, Texture2D[]> _frames = new();

    public SpriteTextures(AssetLibrary assets, ILog log)
    {
        _assets = assets;
        _log = log;
    }

    public int TextureCount { get; private set; }

    /// <summary>The sprite at a resource path, or null (logged once) when there is none.</summary>
    public SpriteAsset? Sprite(string path)
    {
        if (_sprites.TryGetValue(path, out var known)) return known;
        SpriteAsset? found = _assets.TryGetSprite(path, out var s) ? s : null;
        if (found is null && path.Length > 0) _log.Warning($"no sprite '{path}'; it is not drawn");
        _sprites[path] = found;
        return found;
    }

    /// <summary>The texture of one frame of an animation.</summary>
    public unsafe Texture2D Frame(SpriteAsset sprite, SpriteAnimation animation, int index)
    {
        if (!_frames.TryGetValue(animation, out var textures))
        {
            textures = new Texture2D[animation.Frames.Count];
            for (int i = 0; i < textures.Length; i++)
            {
                // The pixels need pinning only during the upload, which copies them to the GPU.
                // The image borrows managed memory, so it must not be passed to raylib's
                // UnloadImage.
                fixed (byte* pixels = animation.Frames[i].Rgba)
                {
                    var image = new Image
                    {
                        Data = pixels,
                        Width = sprite.Width,
                        Height = sprite.Height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    textures[i] = Raylib.LoadTextureFromImage(image);
                }
                Raylib.SetTextureFilter(textures[i], TextureFilter.Point);
                Raylib.SetTextureWrap(textures[i], TextureWrap.Clamp);
                TextureCount++;
            }
            _frames[animation] = textures;
        }
        // An index outside the range shows the first or last frame; the animation must have at
        // least one.
        return textures[Math.Clamp(index, 0, textures.Length - 1)];
    }

    public void Dispose()
    {
        // Clearing the table afterwards means a second call unloads nothing twice.
        foreach (var textures in _frames.Values)
            foreach (var t in textures) Raylib.UnloadTexture(t);
        _frames.Clear();
        TextureCount = 0;
    }
}
