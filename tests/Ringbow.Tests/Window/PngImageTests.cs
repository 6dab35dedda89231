/*
 * Tests the PNG reader on small pictures made by an encoder kept here, so that the row filter and
 * channel count can be chosen for each case. Encode filters the rows, compresses them and wraps
 * them in chunks; decoding must then give the starting pixels back. The encoder borrows the
 * reader's Paeth function, so a mistake in that predictor would cancel out between the two.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ringbow.Tests.Window;

public class PngImageTests
{
    // A 5x3 picture with every channel varying, so each filter has something to predict.
    private static byte[] Pixels(int channels)
    {
        var p = new byte[5 * 3 * channels];
        // The cast wraps at 256. With four channels, byte 7 is 7 * 37 + 1 * 11 = 270, stored as
        // 14.
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 37 + (i / channels) * 11);
        return p;
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(4, 3)]
    [InlineData(3, 3)]
    public void Decodes_every_row_filter_back_to_the_pixels(int filter, int channels)
    {
        var pixels = Pixels(channels);
        var png = PngImage.Decode(Encode(5, 3, channels, pixels, filter));

        Assert.Equal((5, 3), (png.Width, png.Height));
        for (int i = 0; i < 15; i++)
        {
            Assert.Equal(pixels[i * channels], png.Rgba[i * 4]);
            Assert.Equal(pixels[i * channels + 2], png.Rgba[i * 4 + 2]);
            // RGB input has no alpha, so the reader must fill in 255.
            Assert.Equal(channels == 4 ? pixels[i * channels + 3] : 255, png.Rgba[i * 4 + 3]);
        }
    }

    /// <summary>
    /// The text is 16 bytes long, so it passes the length check and is refused by the signature
    /// comparison.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_a_PNG_is_refused()
        => Assert.Throws<InvalidDataException>(() => PngImage.Decode("GIF89a not a png"u8.ToArray()));

    // The smallest valid-enough file for the reader: it does not check CRCs, so they are left zero.
    private static byte[] Encode(int w, int h, int channels, byte[] pixels, int filter)
    {
        int stride = w * channels;
        var raw = new MemoryStream();
        var prev = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var line = pixels.AsSpan(y * stride, stride);
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from the unfiltered pixels, the same values the reader will have
                // restored by the time it reaches this byte.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => PngImage.Paeth(a, b, c), _ => 0 };
                // The difference may be negative; the cast wraps it modulo 256, and the reader's
                // wrapping addition undoes that.
                raw.WriteByte((byte)(line[i] - predicted));
            }
            line.CopyTo(prev);
        }
        var zipped = new MemoryStream();
        // The zlib stream must be disposed before the bytes are taken, because that writes out its
        // tail; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(zipped, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());

        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The bytes not set below stay zero, including the last one, which the reader checks for
        // no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(file, "IHDR", ihdr);
        Chunk(file, "IDAT", zipped.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        // The CRC's four bytes must be present even when zero, as the reader moves on by 12 +
        // length.
        s.Write(new byte[4]);
    }
}
