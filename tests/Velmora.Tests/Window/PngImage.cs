/*
 * Turns the bytes of a PNG into one flat array of channel bytes that a test can compare. Read only
 * loads a file and hands it on; Decode checks the signature, walks the chunks to collect the
 * header and the IDAT data, inflates that data and passes it to Unfilter. The constructor is
 * private and called from Decode as its last step, so an instance exists only once header, data
 * and row filters have been read without an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Tests.Window;

/// <summary>A small PNG reader for checking screenshots: 8-bit RGB or RGBA, not interlaced, all five row filters.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>3 for RGB, 4 for RGBA.</summary>
    public int Channels { get; }

    /// <summary>Rows top to bottom, each pixel's channels in order.</summary>
    public byte[] Pixels { get; }

    /// <summary>The red, green, blue and alpha of a pixel (alpha 255 for RGB images).</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // Rows are stored without gaps, so in a 2 by 2 RGB image pixel (1, 1) starts at (1 * 2 +
        // 1) * 3 = 9. The caller must keep x below Width and y below Height.
        int i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Channels == 4 ? Pixels[i + 3] : (byte)255);
    }

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        // An image's IDAT chunks are pieces of a single zlib stream, cut at arbitrary places, so
        // they are joined here before anything is inflated.
        using var idat = new MemoryStream();
        int pos = 8;
        bool seenEnd = false;
        while (pos + 8 <= file.Length && !seenEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // A chunk takes 12 bytes besides its data: four each for length, type and CRC. A
            // length with its top bit set reads as negative and is refused here too.
            if (length < 0 || pos + 12 + length > file.Length)
            {
                throw new InvalidDataException("truncated chunk " + type);
            }

            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8];
                    byte colorType = data[9];
                    byte interlace = data[12];
                    if (depth != 8 || (colorType != 2 && colorType != 6) || interlace != 0)
                    {
                        throw new NotSupportedException("only 8-bit RGB/RGBA non-interlaced PNGs are read (depth " + depth + ", colour type " + colorType + ", interlace " + interlace + ")");
                    }

                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
            }

            // Chunk types without a case above are passed over here, and the CRC is stepped over
            // without being compared.
            pos += 12 + length;
        }

        // The three values are still 0 if no IHDR chunk was met, so one test covers a missing
        // header and a size that is not positive.
        if (width <= 0 || height <= 0 || channels == 0)
        {
            throw new InvalidDataException("missing or bad IHDR");
        }

        int stride = width * channels;
        // Each row carries a leading filter byte. For 7 by 5 RGB the stride is 21, so raw holds 22
        // * 5 = 110 bytes and the pixels 105. ReadExactly throws if the stream ends sooner.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        return new PngImage(width, height, channels, Unfilter(raw, width, height, channels));
    }

    /// <summary>
    /// Predictions are taken from bytes already restored in pixels, not from raw, so rows must run
    /// top to bottom and bytes left to right.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1;
            int dst = y * stride;
            int prev = dst - stride;
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), each 0 outside the image. In row 0 prev is negative, which is
                // why b and c test y before using it.
                int a = x >= bpp ? pixels[dst + x - bpp] : 0;
                int b = y > 0 ? pixels[prev + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[prev + x - bpp] : 0;
                int value = raw[src + x];
                value += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown row filter " + filter + " in row " + y),
                };
                // The cast keeps the low eight bits, as filter arithmetic is modulo 256: 229 + 37
                // = 266 becomes 10.
                pixels[dst + x] = (byte)value;
            }
        }

        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and c wins.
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
