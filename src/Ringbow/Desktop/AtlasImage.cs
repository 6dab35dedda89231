namespace Ringbow.Desktop;

/// <summary>A picture's rectangle in the atlas, in pixels from its top-left corner.</summary>
public readonly record struct AtlasRegion(int X, int Y, int Width, int Height);

/// <summary>A picture to pack: <see cref="Width"/>×<see cref="Height"/> RGBA pixels, top row first.</summary>
public readonly record struct AtlasPicture(int Width, int Height, byte[] Rgba);

/// <summary>
/// Pictures packed into one RGBA image whose sides are powers of two: in rows, tallest first, each
/// framed by a <see cref="Border"/> of copies of its own edge pixels, so sampling the nearest texel at
/// a picture's very edge reads the picture (as a clamped texture of its own would), never its neighbour.
/// </summary>
public sealed class AtlasImage
{
    public const int Border = 1;
    public const int MinSize = 64;

    private AtlasImage(int width, int height, byte[] rgba, AtlasRegion[] regions)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
        Regions = regions;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Where each picture went, in the order they were given.</summary>
    public IReadOnlyList<AtlasRegion> Regions { get; }

    /// <summary>Packs the pictures into the smallest square-ish image that holds them, at most <paramref name="maxSize"/> a side.</summary>
    public static AtlasImage Pack(IReadOnlyList<AtlasPicture> pictures, int maxSize)
    {
        foreach (var p in pictures)
            if (p.Width <= 0 || p.Height <= 0 || p.Rgba.Length != p.Width * p.Height * 4)
                throw new ArgumentException($"a {p.Width}x{p.Height} picture needs {Math.Max(0, p.Width * p.Height * 4)} bytes of RGBA, not {p.Rgba.Length}", nameof(pictures));
        // Tallest first, then widest, then as given: the same pictures always land in the same places.
        var order = new int[pictures.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
            pictures[a].Height != pictures[b].Height ? pictures[b].Height.CompareTo(pictures[a].Height)
            : pictures[a].Width != pictures[b].Width ? pictures[b].Width.CompareTo(pictures[a].Width)
            : a.CompareTo(b));
        for (int width = MinSize; width <= maxSize; width *= 2)
        {
            var slots = Shelves(pictures, order, width, out int used);
            int height = MinSize;
            while (height < used) height *= 2;
            if (slots is not null && height <= width) return Draw(pictures, slots, width, height);
        }
        throw new InvalidOperationException($"{pictures.Count} pictures do not fit in one {maxSize}x{maxSize} atlas");
    }

    // Rows left to right, a new row when the next picture does not fit; null when one is wider than the image.
    private static (int X, int Y)[]? Shelves(IReadOnlyList<AtlasPicture> pictures, int[] order, int width, out int used)
    {
        var slots = new (int X, int Y)[pictures.Count];
        int x = 0, y = 0, row = 0;
        used = 0;
        foreach (int i in order)
        {
            int w = pictures[i].Width + 2 * Border, h = pictures[i].Height + 2 * Border;
            if (w > width) return null;
            if (x + w > width)
            {
                y += row;
                x = 0;
                row = 0;
            }
            slots[i] = (x, y);
            x += w;
            row = Math.Max(row, h);
        }
        used = y + row;
        return slots;
    }

    private static AtlasImage Draw(IReadOnlyList<AtlasPicture> pictures, (int X, int Y)[] slots, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        var regions = new AtlasRegion[pictures.Count];
        for (int i = 0; i < pictures.Count; i++)
        {
            var region = new AtlasRegion(slots[i].X + Border, slots[i].Y + Border, pictures[i].Width, pictures[i].Height);
            Blit(pictures[i], region, rgba, width);
            regions[i] = region;
        }
        return new AtlasImage(width, height, rgba, regions);
    }

    // The picture, then each border pixel a copy of the nearest pixel of the picture.
    private static void Blit(AtlasPicture picture, AtlasRegion at, byte[] into, int width)
    {
        int w = picture.Width, h = picture.Height;
        for (int y = -Border; y < h + Border; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            int row = ((at.Y + y) * width + at.X) * 4;
            Buffer.BlockCopy(picture.Rgba, sy * w * 4, into, row, w * 4);
            for (int b = 1; b <= Border; b++)
            {
                Buffer.BlockCopy(picture.Rgba, sy * w * 4, into, row - b * 4, 4);
                Buffer.BlockCopy(picture.Rgba, (sy * w + w - 1) * 4, into, row + (w - 1 + b) * 4, 4);
            }
        }
    }
}
