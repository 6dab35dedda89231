using System.Numerics;
using Raylib_cs;
using Ringbow.Platform.Resources;

namespace Ringbow.Desktop;

/// <summary>
/// The game's icon: the archer's first idle frame on a transparent square, scaled without smoothing.
/// </summary>
public static class GameIcon
{
    public const string SpritePath = "Sprites/spr_player";

    /// <summary>The sizes a desktop asks for, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Straight-alpha RGBA pixels of the icon at <paramref name="size"/> pixels square, top row first.</summary>
    public static byte[] Pixels(SpriteAsset sprite, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var frame = sprite.DefaultAnimation.Frames[0].Rgba;
        // Whole art pixels where the size allows: the archer on a square of 24 or 32 of his pixels; below
        // 24 pixels the whole archer would shrink to mush, so the smallest icons crop to his head and bow.
        int tall = Math.Max(sprite.Width, sprite.Height);
        int side = size < tall ? Math.Min(sprite.Width, sprite.Height)
            : size % tall == 0 ? tall
            : (int)BitOperations.RoundUpToPowerOf2((uint)tall);
        int left = (sprite.Width - side) / 2;
        int top = size < tall ? 0 : (sprite.Height - side) / 2;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int sx = left + x * side / size, sy = top + y * side / size;
            if (sx < 0 || sy < 0 || sx >= sprite.Width || sy >= sprite.Height) continue;
            Array.Copy(frame, (sy * sprite.Width + sx) * 4, pixels, (y * size + x) * 4, 4);
        }
        return pixels;
    }

    /// <summary>Sets the window's icon (after the window opened).</summary>
    public static void SetOnWindow(AssetLibrary assets)
    {
        if (!assets.TryGetSprite(SpritePath, out var sprite)) return;
        WithImage(Pixels(sprite, 64), 64, Raylib.SetWindowIcon);
    }

    /// <summary>The release build's step that writes the icon files: <c>--export-icons FOLDER</c>.</summary>
    public const string ExportFlag = "--export-icons";

    public static int ExportCommand(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length != 2 || args[1].Length == 0)
        {
            errors.WriteLine($"ringbow: {ExportFlag} needs one folder");
            return ExitCodes.BadInput;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            foreach (string file in Export(AssetLibrary.FromAssembly(typeof(Game.GameContent).Assembly), args[1])) output.WriteLine(file);
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            errors.WriteLine($"ringbow: {e.Message}");
            return ExitCodes.NoWindow;
        }
    }

    /// <summary>Writes <c>ringbow-SIZE.png</c> for every size into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Export(AssetLibrary assets, string folder)
    {
        if (!assets.TryGetSprite(SpritePath, out var sprite)) throw new InvalidOperationException($"no sprite {SpritePath}");
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (int size in Sizes)
        {
            string path = Path.Combine(folder, $"ringbow-{size}.png");
            bool ok = false;
            WithImage(Pixels(sprite, size), size, image => ok = Raylib.ExportImage(image, path));
            if (!ok) throw new IOException($"could not write {path}");
            files.Add(path);
        }
        return files;
    }

    private static unsafe void WithImage(byte[] rgba, int size, Action<Image> use)
    {
        fixed (byte* data = rgba)
        {
            use(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
