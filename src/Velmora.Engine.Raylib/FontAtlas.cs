using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The text font's glyphs rasterised and packed into a mipmapped atlas image, all on the CPU, so it can be built on
/// a worker thread while the window opens; <see cref="ToFont"/> then uploads it on the GL thread.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int LoadSize = 112;

    /// <summary>Room left around each glyph in the atlas (raylib's own for TrueType fonts).</summary>
    private const int GlyphPadding = 4;

    /// <summary>The font a release carries beside the game, looked for before the system's.</summary>
    public const string ShippedFont = "DejaVuSans-Bold.ttf";

    /// <summary>Names a folder to search instead of the system's font folders (to try a machine without fonts).</summary>
    public const string SystemFontsVariable = "VELMORA_SYSTEM_FONTS";

    private static readonly string[] SystemFontPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        // macOS keeps its bold TrueType fonts here (Catalina on), or in /Library/Fonts before that.
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    /// <summary>Where the text font is looked for, in order: beside the game, then the system's folders.</summary>
    internal static string[] FontPaths()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, ShippedFont);
        string? instead = Environment.GetEnvironmentVariable(SystemFontsVariable);
        if (string.IsNullOrEmpty(instead))
        {
            return [shipped, .. SystemFontPaths];
        }

        return [shipped, .. SystemFontPaths.Select(p => Path.Combine(instead, Path.GetFileName(p.Replace('\\', '/'))))];
    }

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private int _glyphCount;
    private bool _coverageOnly;

    private FontAtlas()
    {
    }

    /// <summary>Starts building the atlas of the first font found on a worker thread; the task gives null without one.</summary>
    public static Task<FontAtlas?> StartBuilding() => Task.Run(Build);

    /// <summary>Builds the atlas on the calling thread; null when no font file is found or it cannot be read.</summary>
    public static FontAtlas? Build()
    {
        string? path = Array.Find(FontPaths(), File.Exists);
        if (path == null)
        {
            return null;
        }

        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        int[] wanted = WantedCodepoints();
        var atlas = new FontAtlas { _glyphCount = wanted.Length };
        fixed (byte* data = file)
        fixed (int* codepoints = wanted)
        {
            atlas._glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, LoadSize, codepoints, wanted.Length, FontType.Default);
        }

        if (atlas._glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        atlas._atlas = Raylib_cs.Raylib.GenImageFontAtlas(atlas._glyphs, &recs, wanted.Length, LoadSize, GlyphPadding, 0);
        atlas._recs = recs;
        // Text is drawn from the atlas alone; each glyph's own image would only hold memory.
        for (int i = 0; i < wanted.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(atlas._glyphs[i].Image);
            atlas._glyphs[i].Image = default;
        }

        // Text is drawn at many sizes from one atlas: mipmaps keep small labels smooth.
        Raylib_cs.Raylib.ImageMipmaps(ref atlas._atlas);
        atlas.KeepCoverageOnly();
        return atlas;
    }

    /// <summary>
    /// raylib's atlas is white everywhere with the glyphs' coverage as alpha, two bytes a texel. Where the texture
    /// can be told to read as white with its one channel as alpha, only the coverage is kept (levels as raylib made
    /// them, so every texel samples the same): half the memory here and on the GPU, and half the upload.
    /// </summary>
    private void KeepCoverageOnly()
    {
        if (_atlas.Format != PixelFormat.UncompressedGrayAlpha || !SwizzleExported())
        {
            return;
        }

        int texels = TexelsWithMipmaps();
        byte* data = (byte*)_atlas.Data;
        for (int i = 0; i < texels; i++)
        {
            if (data[i * 2] != 255)
            {
                // Not the picture this was made for: keep it as raylib made it.
                return;
            }
        }

        // In place: each coverage byte moves to a lower address than it comes from.
        for (int i = 0; i < texels; i++)
        {
            data[i] = data[(i * 2) + 1];
        }

        _atlas.Data = Raylib_cs.Raylib.MemRealloc(data, (uint)texels);
        _atlas.Format = PixelFormat.UncompressedGrayscale;
        _coverageOnly = true;
    }

    /// <summary>Texels in the atlas and all its mipmap levels (each level half the last, at least one texel across).</summary>
    private int TexelsWithMipmaps()
    {
        int texels = 0;
        for (int level = 0, w = _atlas.Width, h = _atlas.Height; level < Math.Max(1, _atlas.Mipmaps); level++)
        {
            texels += w * h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return texels;
    }

    /// <summary>Whether raylib's library hands out its GL texture-parameter entry, which the one-channel atlas needs.</summary>
    private static bool SwizzleExported() => TexParameterivSlot() != null;

    /// <summary>Where raylib keeps its loaded glTexParameteriv (filled in when the window opens), or null.</summary>
    private static void** TexParameterivSlot()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out IntPtr raylib)
            || !NativeLibrary.TryGetExport(raylib, "glad_glTexParameteriv", out IntPtr slot))
        {
            return null;
        }

        return (void**)slot;
    }

    /// <summary>Makes a one-channel texture read as white with its channel as alpha (GL thread).</summary>
    private static void ReadAsCoverage(uint texture, void* texParameteriv)
    {
        const int Texture2D = 0x0DE1;
        const int TextureSwizzleRgba = 0x8E46;
        const int One = 1;
        const int Red = 0x1903;
        int* swizzle = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture);
        ((delegate* unmanaged[Cdecl]<int, int, int*, void>)texParameteriv)(Texture2D, TextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
    }

    /// <summary>Turns a coverage-only atlas back into raylib's white-with-alpha form.</summary>
    private void RestoreGrayAlpha()
    {
        int texels = TexelsWithMipmaps();
        byte* coverage = (byte*)_atlas.Data;
        byte* both = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(texels * 2));
        for (int i = 0; i < texels; i++)
        {
            both[i * 2] = 255;
            both[(i * 2) + 1] = coverage[i];
        }

        Raylib_cs.Raylib.MemFree(coverage);
        _atlas.Data = both;
        _atlas.Format = PixelFormat.UncompressedGrayAlpha;
        _coverageOnly = false;
    }

    /// <summary>Uploads the atlas as the font's texture (GL thread only); the font then owns the glyph data.</summary>
    public Font ToFont()
    {
        void** texParameteriv = _coverageOnly ? TexParameterivSlot() : null;
        if (_coverageOnly && (texParameteriv == null || *texParameteriv == null))
        {
            RestoreGrayAlpha();
        }

        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = _glyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(_atlas),
        };
        if (_coverageOnly)
        {
            ReadAsCoverage(font.Texture.Id, *texParameteriv);
        }

        Raylib_cs.Raylib.UnloadImage(_atlas);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Frees the glyphs and the image when the atlas is never uploaded.</summary>
    public void Discard()
    {
        Raylib_cs.Raylib.UnloadImage(_atlas);
        Raylib_cs.Raylib.UnloadFontData(_glyphs, _glyphCount);
        Raylib_cs.Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }

    private static int[] WantedCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2665, 0x2713, 0x2715 });
        return list.ToArray();
    }
}
