using Raylib_cs;

namespace Velmora.Bench;

/// <summary>How far two pictures of the same size are apart: the share of pixels with a channel off by more than a tenth.</summary>
internal static unsafe class Pictures
{
    /// <summary>A channel off by more than this (10 % of 255) makes a pixel count as different.</summary>
    private const int Tolerance = 25;

    /// <summary>The share (0 to 1) of differing pixels and the largest channel difference, or null with the reason.</summary>
    public static (double Differing, int Largest)? Compare(string a, string b, out string? problem)
    {
        problem = null;
        foreach (string f in new[] { a, b })
        {
            if (!File.Exists(f))
            {
                problem = f + " is missing";
                return null;
            }
        }

        Image x = Raylib.LoadImage(a);
        Image y = Raylib.LoadImage(b);
        try
        {
            if (x.Data == null || y.Data == null)
            {
                problem = "a picture could not be read";
                return null;
            }

            if (x.Width != y.Width || x.Height != y.Height)
            {
                problem = $"the sizes differ: {x.Width}x{x.Height} and {y.Width}x{y.Height}";
                return null;
            }

            Raylib.ImageFormat(ref x, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref y, PixelFormat.UncompressedR8G8B8A8);
            byte* p = (byte*)x.Data;
            byte* q = (byte*)y.Data;
            long pixels = (long)x.Width * x.Height;
            long differing = 0;
            int largest = 0;
            for (long i = 0; i < pixels; i++)
            {
                int worst = 0;
                for (int c = 0; c < 3; c++)
                {
                    worst = Math.Max(worst, Math.Abs(p[i * 4 + c] - q[i * 4 + c]));
                }

                largest = Math.Max(largest, worst);
                if (worst > Tolerance)
                {
                    differing++;
                }
            }

            return (differing / (double)pixels, largest);
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }
}
