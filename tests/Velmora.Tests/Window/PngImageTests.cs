/*
 * Checks PngImage by a round trip: Pattern makes known pixels, Encode filters and packs them as a
 * PNG in memory, and Decode must give the same bytes back. Encode carries its own filter code and
 * Paeth rather than calling the reader's, so the two sides have to agree on every predictor. The
 * remaining tests cover a refused signature and the alpha reported for RGB.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Tests.Window;

public class PngImageTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Decode_RowsWithEveryFilter_GivesTheOriginalPixels(int channels)
    {
        const int width = 7;
        // Encode picks filter y % 5, so five rows are the fewest that use every filter; a smaller
        // height would leave some untested.
        const int height = 5;
        byte[] pixels = Pattern(width, height, channels);

        PngImage png = PngImage.Decode(Encode(pixels, width, height, channels));

        Assert.Equal(width, png.Width);
        Assert.Equal(height, png.Height);
        Assert.Equal(channels, png.Channels);
        Assert.Equal(pixels, png.Pixels);
    }

    [Fact]
    public void Decode_NotAPng_Throws()
    {
        // Nine bytes are enough to pass the reader's length test, so it is the signature
        // comparison that refuses them.
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
    }

    [Fact]
    public void Pixel_OfAnRgbImage_HasFullAlpha()
    {
        byte[] pixels = Pattern(2, 2, 3);

        PngImage png = PngImage.Decode(Encode(pixels, 2, 2, 3));

        Assert.Equal((pixels[9], pixels[10], pixels[11], (byte)255), png.Pixel(1, 1));
    }

    private static byte[] Pattern(int width, int height, int channels)
    {
        var p = new byte[width * height * channels];
        for (int i = 0; i < p.Length; i++)
        {
            // Neighbouring bytes differ by 37, or by 48 at each fifth byte, before wrapping. For i
            // = 7 the value is 259 + 11 = 270, stored as 14, so the filters also meet wrapped
            // values.
            p[i] = (byte)((i * 37 + i / 5 * 11) % 256);
        }

        return p;
    }

    /// <summary>A PNG whose row y uses filter y % 5, filtered the way an encoder would.</summary>
    private static byte[] Encode(byte[] pixels, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int filter = y % 5;
            raw[y * (stride + 1)] = (byte)filter;
            for (int x = 0; x < stride; x++)
            {
                // The neighbours come from the unfiltered pixels, which are what the reader will
                // have restored by the time it reaches this byte.
                int a = x >= bpp ? pixels[y * stride + x - bpp] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[(y - 1) * stride + x - bpp] : 0;
                int predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // A negative difference wraps: pixel 10 less predictor 37 is -27, stored as 229,
                // and the reader's addition brings it back to 10.
                raw[y * (stride + 1) + 1 + x] = (byte)(pixels[y * stride + x] - predictor);
            }
        }

        using var compressed = new MemoryStream();
        // Disposing the ZLibStream writes out what it still buffers and ends the stream, so this
        // block must close before compressed is copied into the IDAT chunk.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The last three bytes stay 0; the reader requires that of byte 12, the interlace method.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = (byte)(bpp == 4 ? 6 : 2);
        Chunk(file, "IHDR", ihdr);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// The length written counts the data alone, without type or CRC, which is what the reader's
    /// step of 12 + length relies on.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        // The reader does not check CRCs.
        s.Write(new byte[4]);
    }

    /// <summary>
    /// Ties must be settled in the reader's order, a, b, c; another order would predict different
    /// bytes and break the round trip.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
