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

    /// <summary>
    /// Writes a Windows icon file holding the given PNG files (each square, 256 px at most), as the build embeds in
    /// the Windows executable.
    /// </summary>
    public static void WriteIco(string path, IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var file = new BinaryWriter(File.Create(path));
        file.Write((ushort)0);
        file.Write((ushort)1);
        file.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach ((int size, byte[] png) in images)
        {
            // 0 stands for 256 in the one-byte width and height.
            file.Write((byte)(size >= 256 ? 0 : size));
            file.Write((byte)(size >= 256 ? 0 : size));
            file.Write((byte)0);
            file.Write((byte)0);
            file.Write((ushort)1);
            file.Write((ushort)32);
            file.Write(png.Length);
            file.Write(offset);
            offset += png.Length;
        }

        foreach ((_, byte[] png) in images)
        {
            file.Write(png);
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
