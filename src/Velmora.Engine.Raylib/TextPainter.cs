/*
 * Turns a string into lines of codepoints and gives each glyph an advance scaled from the font's
 * base size, once to size a text and once to place it. The constructor settles which font is used,
 * then fills a table of advances that Measure and Draw both read through Advance. Both add the
 * same spacing and drop the one after a line's last glyph, so a width measured here matches the
 * width Draw aligns by. Draw reuses one codepoint buffer between calls, so two calls must not
 * overlap.
 */
using System.Numerics;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>Measures and draws text with one font loaded once at a large size; nothing it does per frame allocates.</summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private const int TableSize = 1024;

    private readonly Font _font;
    private readonly bool _owned;
    private readonly float[] _advance = new float[TableSize];
    private int[] _codepoints = new int[256];

    /// <summary>Takes the font from a built atlas, or falls back to raylib's built-in font without one.</summary>
    public TextPainter(Log log, FontAtlas? atlas)
    {
        if (atlas != null)
        {
            _font = atlas.ToFont();
            // An atlas font without glyphs or a texture counts as not owned, so it takes the same
            // fallback as a missing atlas.
            _owned = _font.GlyphCount > 0 && _font.Texture.Id != 0;
        }

        if (!_owned)
        {
            log.Write("no TrueType font found; text uses raylib's built-in font");
            _font = Raylib_cs.Raylib.GetFontDefault();
        }

        // Runs only once the font is settled, because AdvanceOf reads its glyphs.
        for (int cp = 0; cp < TableSize; cp++)
        {
            _advance[cp] = AdvanceOf(cp);
        }
    }

    /// <summary>Where the draws also go while a frame is dumped.</summary>
    public Rendering.FrameDump? Capture { get; set; }

    /// <summary>Width of the longest line and the number of lines at a font size (canvas pixels).</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        float scale = fontSize / _font.BaseSize;
        float spacing = Spacing(fontSize);
        float widest = 0f;
        float line = 0f;
        // Starts at one, so an empty string measures as width 0 and one line.
        int lines = 1;
        int glyphsInLine = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                // With advances 10 and 12 at scale 1 and spacing 1, the line sums to 24 and
                // measures 23.
                widest = MathF.Max(widest, line - (glyphsInLine > 0 ? spacing : 0f));
                line = 0f;
                glyphsInLine = 0;
                lines++;
                continue;
            }

            line += Advance(cp) * scale + spacing;
            glyphsInLine++;
        }

        widest = MathF.Max(widest, line - (glyphsInLine > 0 ? spacing : 0f));
        return new Vector2(widest, lines);
    }

    /// <summary>Height of one line relative to the font size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>Draws text line by line from a top edge, each line placed in [x, x + width] by the alignment.</summary>
    public void Draw(string text, float x, float width, float top, float fontSize, Ui.TextAlign align, Raylib_cs.Color color)
    {
        if (text.Length == 0 || color.A == 0)
        {
            return;
        }

        if (_codepoints.Length < text.Length)
        {
            _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        }

        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            _codepoints[n++] = NextCodepoint(text, ref i);
        }

        float scale = fontSize / _font.BaseSize;
        float spacing = Spacing(fontSize);
        float y = top;
        int start = 0;
        fixed (int* p = _codepoints)
        {
            // The extra pass at i == n closes the last line, which has no newline after it.
            for (int i = 0; i <= n; i++)
            {
                if (i < n && p[i] != '\n')
                {
                    continue;
                }

                float w = 0f;
                for (int k = start; k < i; k++)
                {
                    w += Advance(p[k]) * scale + spacing;
                }

                w = i > start ? w - spacing : 0f;
                // For x 10, width 100 and w 40 the line starts at 10, 70 or 40 (left, right,
                // centre).
                float lineX = align switch
                {
                    Ui.TextAlign.Left => x,
                    Ui.TextAlign.Right => x + width - w,
                    _ => x + (width - w) * 0.5f,
                };
                if (i > start)
                {
                    Raylib_cs.Raylib.DrawTextCodepoints(_font, p + start, i - start, new Vector2(lineX, y), fontSize, spacing, color);
                    Capture?.Add(Rendering.FrameOp.Text, [UiPainter.Pack(color), .. new ReadOnlySpan<int>(p + start, i - start)], [lineX, y, fontSize, spacing]);
                }

                // Blank lines draw nothing but still move down.
                y += fontSize * LineHeight;
                start = i + 1;
            }
        }
    }

    private static float Spacing(float fontSize) => fontSize * 0.01f;

    /// <summary>
    /// The cast turns a negative value into a large one, so it misses the table instead of indexing
    /// it.
    /// </summary>
    private float Advance(int cp) => (uint)cp < TableSize ? _advance[cp] : AdvanceOf(cp);

    private float AdvanceOf(int cp)
    {
        int index = Raylib_cs.Raylib.GetGlyphIndex(_font, cp);
        GlyphInfo g = _font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[index].Width + g.OffsetX;
    }

    /// <summary>
    /// Leaves i on the last char it used, so the caller's i++ steps past a whole surrogate pair; an
    /// unpaired surrogate comes back as its own value.
    /// </summary>
    private static int NextCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }

        return c;
    }

    /// <summary>
    /// The built-in font belongs to raylib and is left loaded.
    /// </summary>
    public void Dispose()
    {
        if (_owned)
        {
            Raylib_cs.Raylib.UnloadFont(_font);
        }
    }
}
