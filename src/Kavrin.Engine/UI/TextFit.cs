using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// Keeps a row of labels inside their rects at one font size: each is wrapped between words onto at most
/// <see cref="maxLines"/> lines, and the size is the largest from <see cref="maxFontSize"/> down to
/// <see cref="minFontSize"/> at which every label fits its width and height without cutting a word (at the
/// smallest size a word too wide is cut rather than let out). Sized again when a text, a rect or the
/// measurer changes, so a window of another size gets captions that fit it.
/// </summary>
public sealed class TextFit : Behaviour
{
    /// <summary>The labels that share one size, e.g. the captions of a row of tabs.</summary>
    public readonly List<Text> texts = [];

    public float maxFontSize = 28f;
    public float minFontSize = 14f;
    public int maxLines = 2;

    private string?[] _fittedValues = [];
    private Rect[] _fittedRects = [];
    private ITextMeasurer? _fittedMeasurer;

    /// <summary>The size the labels were last given.</summary>
    public float FittedSize { get; private set; }

    protected override void LateUpdate() => Refit();

    /// <summary>Sizes the labels now if anything they depend on changed since the last fit.</summary>
    public void Refit()
    {
        var measurer = World.TextMeasurer;
        if (!Changed(measurer))
        {
            return;
        }

        Remember(measurer);
        var size = maxFontSize;
        foreach (var text in texts)
        {
            size = Math.Min(size, LargestFitting(text.Value, text.Bold, text.LineSpacing, text.RectTransform.Rect, text.Measurer ?? measurer));
        }

        FittedSize = size;
        foreach (var text in texts)
        {
            text.WordWrap = true;
            text.WrapWidth = null;
            text.FontSize = size;
        }
    }

    /// <summary>The largest whole size from <see cref="maxFontSize"/> down at which the text fits the rect; <see cref="minFontSize"/> when none does.</summary>
    public float LargestFitting(string value, bool bold, float lineSpacing, Rect rect, ITextMeasurer measurer)
    {
        for (var size = maxFontSize; size > minFontSize; size -= 1f)
        {
            if (Fits(value, size, bold, lineSpacing, rect, measurer))
            {
                return size;
            }
        }

        return minFontSize;
    }

    private bool Fits(string value, float size, bool bold, float lineSpacing, Rect rect, ITextMeasurer measurer)
    {
        // a hair of slack, as the wrapping itself allows
        var width = rect.Width + 0.01f;
        foreach (var word in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (measurer.Measure(word, size, bold).X > width)
            {
                return false;
            }
        }

        var lines = Text.BreakLines(value, size, bold, rect.Width, measurer);
        if (lines.Count > maxLines)
        {
            return false;
        }

        var lineHeight = measurer.Measure("Hg", size, bold).Y;
        var height = lines.Count == 0 ? 0f : lineHeight + (lines.Count - 1) * lineHeight * lineSpacing;
        return height <= rect.Height + 0.01f;
    }

    // per frame this only compares: a text's value by reference, its rect, and the measurer
    private bool Changed(ITextMeasurer measurer)
    {
        if (_fittedValues.Length != texts.Count || !ReferenceEquals(measurer, _fittedMeasurer))
        {
            return true;
        }

        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (!ReferenceEquals(text.Value, _fittedValues[i]) || text.RectTransform.Rect != _fittedRects[i])
            {
                return true;
            }
        }

        return false;
    }

    private void Remember(ITextMeasurer measurer)
    {
        if (_fittedValues.Length != texts.Count)
        {
            _fittedValues = new string?[texts.Count];
            _fittedRects = new Rect[texts.Count];
        }

        for (var i = 0; i < texts.Count; i++)
        {
            _fittedValues[i] = texts[i].Value;
            _fittedRects[i] = texts[i].RectTransform.Rect;
        }

        _fittedMeasurer = measurer;
    }
}
