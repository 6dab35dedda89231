/*
 * Reads a PNG into RGBA bytes so that tests can look at single pixels. Decode checks the
 * signature, walks the chunks to gather the header and the compressed data, inflates that data,
 * then undoes each row's filter and widens RGB to RGBA. Rows must be handled from top to bottom,
 * because a filter may refer to the finished row above. Unsupported formats and unknown filters
 * raise InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ringbow.Tests.Window;

/// <summary>A decoded PNG as RGBA bytes, top row first: enough of the format for 8-bit RGB and RGBA screenshots.</summary>
public sealed class PngImage
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row by row: in an image 5 wide, pixel (2, 1) starts at byte (1
            // * 5 + 2) * 4 = 28.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be split over several IDAT chunks at arbitrary points, so the
        // pieces are joined before inflating.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            // A chunk is 4 bytes of length, 4 of type, the data and a 4 byte CRC, hence 12 +
            // length. The CRC is stepped over, not checked.
            at += 12 + length;
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || colour is not (2 or 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
        }
        // The channel count is set only by an accepted IHDR, so zero here means that no header was
        // met.
        if (channels == 0) throw new InvalidDataException("PNG without a header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries one extra byte in front that names its filter.
        var raw = new byte[height * (stride + 1)];
        z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros because the first row has nothing above it and the format treats the
        // missing row as zero. The swap at the end of each pass then makes the finished row the
        // next one's predecessor.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(line);
            Unfilter(filter, line, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        // Works in place from left to right, since line[i - bpp] must already be restored when it
        // is used. The left neighbour is the same channel one pixel back, and counts as zero in
        // the first pixel.
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
            // The cast keeps the sum modulo 256, as the format requires: 250 + 10 gives 4.
            line[i] = (byte)(line[i] + add);
        }
    }

    public static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, so c is returned.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
