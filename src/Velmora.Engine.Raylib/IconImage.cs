using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>Hands a square RGBA picture (top row first) to the window as its icon, or writes it as a PNG.</summary>
public static unsafe class IconImage
{
    /// <summary>Sets the open window's icon (raylib copies the pixels).</summary>
    public static void SetWindowIcon(byte[] rgba, int size)
    {
        fixed (byte* p = rgba)
        {
            Raylib_cs.Raylib.SetWindowIcon(Wrap(p, size));
        }
    }

    /// <summary>Writes the picture as a PNG; needs no window. False when the file could not be written.</summary>
    public static bool WritePng(string path, byte[] rgba, int size)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* p = rgba)
        {
            return Raylib_cs.Raylib.ExportImage(Wrap(p, size), path);
        }
    }

    private static Image Wrap(byte* pixels, int size) => new()
    {
        Data = pixels,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
