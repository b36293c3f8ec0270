using Raylib_cs;

namespace Kavrin.Raylib;

/// <summary>The window's built-in bitmap font: the stand-in without a TrueType file, and until a face's first atlas is up.</summary>
internal sealed class FontBuiltIn
{
    private readonly Dictionary<int, float> _advances = [];
    private readonly float _fallbackAdvance;

    public FontBuiltIn()
    {
        Font = Raylib_cs.Raylib.GetFontDefault();
        _fallbackAdvance = ReadAdvance('?') is > 0f and var q ? q : 0.5f;
    }

    public Font Font { get; }

    /// <summary>The pen advance of a character per unit of font size.</summary>
    public float Advance(int codepoint)
    {
        if (!_advances.TryGetValue(codepoint, out var advance))
        {
            advance = ReadAdvance(codepoint);
            if (advance <= 0f && codepoint != ' ')
            {
                advance = _fallbackAdvance;
            }

            _advances[codepoint] = advance;
        }

        return advance;
    }

    private unsafe float ReadAdvance(int codepoint)
    {
        var font = Font;
        if (font.GlyphCount == 0)
        {
            return 0f;
        }

        var index = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        if (glyph.Value != codepoint && codepoint != '?')
        {
            return 0f;
        }

        var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[index].Width;
        // it spaces its glyphs one pixel apart at its own size
        return (advance + 1f) / font.BaseSize;
    }
}
