/*
 * Checks how text is broken into lines, aligned, spaced and measured. Text.BreakLines is tested
 * directly, and the other tests build a label in a 1000 x 400 rect and read GetLayout, whose line
 * positions are bottom-left corners relative to the rect's pivot. Expected numbers come from the
 * approximate measurer, or from a fixed-advance one where the test is about which measurer gets
 * used. Label properties are changed between GetLayout calls, so a layout must reflect the current
 * settings and not an earlier result.
 */
using System.Numerics;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    // the approximate measurer at size 100: 52 units a character, 120 a line
    private const float Size = 100f;

    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    // each row: text, wrap width in characters (0: no wrapping), the lines
    [Theory]
    [InlineData("the quick brown fox", 10, new[] { "the quick", "brown fox" })]
    [InlineData("a verylongwordhere b", 10, new[] { "a", "verylongwo", "rdhere b" })]
    [InlineData("line one\n\nline two", 10, new[] { "line one", "", "line two" })]
    [InlineData("  spaced   out  ", 10, new[] { "spaced out" })]
    [InlineData("one\r\ntwo", 0, new[] { "one", "two" })]
    [InlineData("no wrapping for this long line", 0, new[] { "no wrapping for this long line" })]
    [InlineData("", 10, new string[0])]
    [InlineData("\U0001F44D\U0001F44D\U0001F44D", 2, new[] { "\U0001F44D\U0001F44D", "\U0001F44D" })]
    public void Lines_break_between_words_and_long_words_are_cut(string text, int wrapCharacters, string[] expected)
    {
        // Null means no wrapping, which is different from a width of 0. Ten characters come to 520
        // units.
        float? wrap = wrapCharacters > 0 ? wrapCharacters * ApproximateTextMeasurer.CharacterWidth * Size : null;

        // Runs of spaces collapse, while an empty line between two breaks is kept. A word too long
        // for a line is cut, and its tail shares a line with the next word: "rdhere b" is 8 of 10
        // characters. A surrogate pair counts as one character and is never split.
        Assert.Equal(expected, Text.BreakLines(text, Size, bold: false, wrap, TextMeasurer.Default));
    }

    // each row: alignment, expected bottom-left of the line box in the 1000 x 400 rect centred on its pivot
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -500f, 80f)]
    [InlineData(TextAnchor.MiddleCenter, -52f, -60f)]
    [InlineData(TextAnchor.LowerRight, 396f, -200f)]
    [InlineData(TextAnchor.UpperRight, 396f, 80f)]
    [InlineData(TextAnchor.LowerCenter, -52f, -200f)]
    public void Alignment_places_the_block_in_the_rect(TextAnchor alignment, float x, float y)
    {
        var text = Label("ab", alignment);

        var line = Assert.Single(text.GetLayout().Lines);

        // The rect runs from -500 to 500 and -200 to 200, and the block is 104 x 120. Upper right
        // therefore gives x = 500 - 104 = 396 and y = 200 - 120 = 80.
        Near(new Vector2(x, y), line.Position);
        Assert.Equal(104f, line.Width, 0.01f);
    }

    [Fact]
    public void Line_spacing_spreads_the_lines_and_the_block_stays_centred()
    {
        var text = Label("ab\ncdef", TextAnchor.MiddleLeft);
        text.LineSpacing = 1.5f;

        var layout = text.GetLayout();

        // 120 for the first line and 180 for each next: 300 high, centred on 0
        Near(new Vector2(208, 300), layout.Size);
        // The block's top is at 150, so the first line's bottom is 150 - 120 = 30, and the second
        // lies 180 lower at -150.
        Near(new Vector2(-500, 30), layout.Lines[0].Position);
        Near(new Vector2(-500, -150), layout.Lines[1].Position);
    }

    [Fact]
    public void Wrapping_follows_the_rect_width_unless_a_wrap_width_is_set()
    {
        var text = Label("sofa chair table lamp", TextAnchor.UpperLeft);
        // 520 units is exactly ten characters, the length of "sofa chair", so a line that just
        // fills the width must still fit.
        text.RectTransform.SizeDelta = new Vector2(520, 400);
        Assert.Equal(["sofa chair", "table lamp"], text.GetLayout().Lines.Select(l => l.Text));

        // An explicit width takes over from the rect: five characters, which "chair" and "table"
        // fill exactly.
        text.WrapWidth = 52 * 5;
        Assert.Equal(["sofa", "chair", "table", "lamp"], text.GetLayout().Lines.Select(l => l.Text));

        // Turning wrapping off wins over the WrapWidth that is still set.
        text.WordWrap = false;
        Assert.Single(text.GetLayout().Lines);
        Near(new Vector2(21 * 52, 120), text.GetPreferredSize());
        // A maxWidth passed here wraps the measurement even with WordWrap off: two lines of ten
        // characters, 520 x 240.
        Near(new Vector2(10 * 52, 240), text.GetPreferredSize(maxWidth: 520));
    }

    [Fact]
    public void Measuring_goes_through_the_worlds_measurer_and_a_labels_own()
    {
        var text = Label("abc", TextAnchor.UpperLeft);
        // Set after the label was made, so the label has to look up its world's measurer when it
        // lays out.
        TextMeasurer.Set(_ui.World, new MonospaceMeasurer(10f));
        Assert.Equal(30f, text.GetLayout().Lines[0].Width);

        // another world keeps the default
        using (var other = new HeadlessApp())
        {
            Assert.Same(TextMeasurer.Default, TextMeasurer.Get(other.World));
        }

        // The label's own measurer takes precedence over the world's, giving 3 x 20 instead of 3 x
        // 10.
        text.Measurer = new MonospaceMeasurer(20f);
        Assert.Equal(60f, text.GetLayout().Lines[0].Width);

        // Null clears each override, so the lookup falls through the label and the world to the
        // default.
        text.Measurer = null;
        TextMeasurer.Set(_ui.World, null);
        Assert.Equal(3 * 52f, text.GetLayout().Lines[0].Width, 0.01f);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    private Text Label(string value, TextAnchor alignment) =>
        UIFactory.AddText(_ui.Canvas, "Label", value, AnchorPreset.Center, Vector2.Zero, new Vector2(1000, 400), Size, alignment);

    /// <summary>
    /// Gives widths that are easy to tell from the default's: the advance ignores font size and
    /// weight, and the height is the font size itself.
    /// </summary>
    private sealed class MonospaceMeasurer(float advance) : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, bool bold) => new(text.Length * advance, fontSize);
    }
}
