using System.Globalization;
using System.Numerics;

namespace Kavrin.Engine.UI;

/// <summary>
/// A label. Lines break at line breaks and, with <see cref="WordWrap"/>, between words to fit the wrap
/// width (the rect's width unless <see cref="WrapWidth"/> says otherwise); a word wider than that is cut.
/// Measuring goes through the world's <see cref="ITextMeasurer"/>; <see cref="GetLayout"/> gives the
/// backend the lines and where they go.
/// </summary>
public sealed class Text : Graphic
{
    // a tall and a deep letter, so the line height covers ascenders and descenders
    private const string LineProbe = "Hg";

    private float _fontSize = 40f;
    private float _lineSpacing = 1f;
    private LayoutKey? _cachedKey;
    private TextLayout? _cachedLayout;

    public string Value { get; set; } = "";

    /// <summary>Canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(0f, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Bold { get; set; }

    public bool WordWrap { get; set; } = true;

    /// <summary>Wrap at this width (canvas units) instead of the rect's; ignored without <see cref="WordWrap"/>.</summary>
    public float? WrapWidth { get; set; }

    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = Math.Max(0f, value);
    }

    /// <summary>A measurer for this label only (a font of its own); else the world's.</summary>
    public ITextMeasurer? Measurer { get; set; }

    private ITextMeasurer ActiveMeasurer => Measurer ?? World.TextMeasurer;

    /// <summary>The lines placed in the current rect by <see cref="Alignment"/>; a block taller than the rect overflows it.</summary>
    public TextLayout GetLayout()
    {
        var rect = RectTransform.Rect;
        var measurer = ActiveMeasurer;
        var key = new LayoutKey(Value, _fontSize, Bold, WordWrap ? WrapWidth ?? rect.Width : null, _lineSpacing, Alignment, rect, measurer);
        if (_cachedLayout is not null && _cachedKey == key)
        {
            return _cachedLayout;
        }

        _cachedKey = key;
        _cachedLayout = Arrange(BreakLines(Value, _fontSize, Bold, key.WrapWidth, measurer), rect, measurer);
        return _cachedLayout;
    }

    /// <summary>The size the text takes when wrapped at <paramref name="maxWidth"/> (or at its wrap width, or not at all).</summary>
    public Vector2 GetPreferredSize(float? maxWidth = null)
    {
        var measurer = ActiveMeasurer;
        var wrap = maxWidth ?? (WordWrap ? WrapWidth : null);
        var lines = BreakLines(Value, _fontSize, Bold, wrap, measurer);
        return BlockSize(lines, measurer);
    }

    /// <summary>Splits text into lines no wider than <paramref name="wrapWidth"/> (null: only at line breaks).</summary>
    public static List<string> BreakLines(string text, float fontSize, bool bold, float? wrapWidth, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        if (text.Length == 0)
        {
            return lines;
        }

        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrapWidth is not { } width)
            {
                lines.Add(paragraph);
                continue;
            }

            WrapParagraph(paragraph, width, text => measurer.Measure(text, fontSize, bold).X, lines);
        }

        return lines;
    }

    private TextLayout Arrange(List<string> lines, Rect rect, ITextMeasurer measurer)
    {
        var lineHeight = measurer.Measure(LineProbe, _fontSize, Bold).Y;
        var advance = lineHeight * _lineSpacing;
        var size = BlockSize(lines, measurer);
        var top = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.Center.Y + size.Y * 0.5f,
            _ => rect.YMin + size.Y,
        };

        var placed = new List<TextLayout.Line>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = measurer.Measure(lines[i], _fontSize, Bold).X;
            var x = Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.XMin,
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            placed.Add(new TextLayout.Line(lines[i], new Vector2(x, top - lineHeight - i * advance), width));
        }

        return new TextLayout(placed, size, advance);
    }

    private Vector2 BlockSize(List<string> lines, ITextMeasurer measurer)
    {
        if (lines.Count == 0)
        {
            return Vector2.Zero;
        }

        var lineHeight = measurer.Measure(LineProbe, _fontSize, Bold).Y;
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = Math.Max(widest, measurer.Measure(line, _fontSize, Bold).X);
        }

        return new Vector2(widest, lineHeight + (lines.Count - 1) * lineHeight * _lineSpacing);
    }

    private static void WrapParagraph(string paragraph, float width, Func<string, float> measure, List<string> into)
    {
        // a hair of slack so a line measured at exactly the width is not pushed over by rounding
        var limit = width + 0.01f;
        var current = "";
        var emitted = false;
        foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (measure(candidate) <= limit)
            {
                current = candidate;
                continue;
            }

            if (current.Length > 0)
            {
                into.Add(current);
                emitted = true;
            }

            current = word;
            if (measure(word) <= limit)
            {
                continue;
            }

            var pieces = CutWord(word, limit, measure);
            for (var i = 0; i < pieces.Count - 1; i++)
            {
                into.Add(pieces[i]);
            }

            emitted = true;
            current = pieces[^1];
        }

        if (current.Length > 0 || !emitted)
        {
            into.Add(current);
        }
    }

    // cuts between text elements, never inside a surrogate pair or a combined character; at least one per piece
    private static List<string> CutWord(string word, float limit, Func<string, float> measure)
    {
        var pieces = new List<string>();
        var piece = "";
        var elements = StringInfo.GetTextElementEnumerator(word);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (piece.Length > 0 && measure(piece + element) > limit)
            {
                pieces.Add(piece);
                piece = "";
            }

            piece += element;
        }

        pieces.Add(piece);
        return pieces;
    }

    private sealed record LayoutKey(string Value, float FontSize, bool Bold, float? WrapWidth, float LineSpacing, TextAnchor Alignment, Rect Rect, ITextMeasurer Measurer);
}
