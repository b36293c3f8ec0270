/*
 * Covers the text field's editing rules: focus, change and end events, length limit, line breaks
 * and password display. The constructor builds one field across the top of the window and
 * subscribes two lists, one for changed texts and one for finished edits. Tests then type into the
 * field directly or tap through the scene's pointer, and compare the text with what the lists
 * gathered. Typing takes effect only while the field has focus, whereas setting Text works without
 * it.
 */
using System.Numerics;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    // the field spans the top of the window; the bottom is empty
    private static readonly Vector2 OnField = new(270, 900);
    /// <summary>
    /// Below the field's strip, which is 200 units or 100 pixels high and so reaches from y = 860
    /// to 960.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(270, 100);

    private readonly UIScene _ui = new();
    private readonly InputField _field;
    private readonly List<string> _changes = [];
    private readonly List<string> _ends = [];

    public InputFieldTests()
    {
        _field = UIFactory.AddInputField(_ui.Canvas, "Search", "Search furniture", AnchorPreset.TopStretch, Vector2.Zero, new Vector2(0, 200));
        _field.OnValueChanged += _changes.Add;
        _field.OnEndEdit += _ends.Add;
        _ui.App.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Typing_raises_value_changed_with_the_whole_text_and_shows_it()
    {
        _field.Focus();
        _field.Type("so");
        _field.Type("fa");
        _field.Backspace();
        // Backspace has already left "sof", so assigning the same text again must raise no event.
        _field.Text = "sof";
        _field.Text = "table";

        Assert.Equal(["so", "sofa", "sof", "table"], _changes);
        Assert.Equal("table", _field.TextComponent!.Value);
        Assert.False(_field.PlaceholderComponent!.Enabled);

        _field.Text = "";
        Assert.True(_field.PlaceholderComponent.Enabled);
        Assert.Equal("Search furniture", _field.PlaceholderComponent.Value);
    }

    // each row: limit, what is typed (one call per item), the text left, how many change events
    [Theory]
    [InlineData(5, new[] { "abcdefg" }, "abcde", 1)]
    [InlineData(5, new[] { "abcde", "f" }, "abcde", 1)]
    [InlineData(3, new[] { "a\U0001F44Db", "c" }, "a\U0001F44Db", 1)]
    [InlineData(0, new[] { "no limit at all" }, "no limit at all", 1)]
    [InlineData(4, new[] { "ab\u0007\tc" }, "abc", 1)]
    [InlineData(4, new[] { "abc\bd" }, "abd", 1)]
    public void Character_limit_and_control_characters_hold_while_typing(int limit, string[] typed, string expected, int events)
    {
        _field.CharacterLimit = limit;
        _field.Focus();
        foreach (var chunk in typed)
        {
            _field.Type(chunk);
        }

        Assert.Equal(expected, _field.Text);
        // Each call raises at most one event, and none if the text stays the same, as when "f"
        // meets a full field.
        Assert.Equal(events, _changes.Count);
    }

    [Fact]
    public void Lowering_the_limit_cuts_the_text_and_backspace_erases_a_whole_emoji()
    {
        _field.Text = "chair \U0001F44D";
        // Six characters and one emoji make 7, although the emoji takes two chars in the string;
        // counting chars would give 8 and cut it.
        _field.CharacterLimit = 7;
        Assert.Equal("chair \U0001F44D", _field.Text);

        _field.Focus();
        _field.Backspace();
        Assert.Equal("chair ", _field.Text);

        // Cutting the text through the limit raises a change event just as typing does.
        _field.CharacterLimit = 3;
        Assert.Equal("cha", _field.Text);
        Assert.Equal(["chair \U0001F44D", "chair ", "cha"], _changes);
    }

    [Fact]
    public void Typing_goes_nowhere_until_a_tap_focuses_the_field_and_a_press_elsewhere_ends_the_edit()
    {
        _field.Type("lost");
        _field.Backspace();
        Assert.Empty(_changes);

        _ui.Tap(OnField);
        Assert.True(_field.IsFocused);
        Assert.Same(_field, _ui.Pointer.FocusedField);
        _field.Type("lamp");

        _ui.Tap(Elsewhere);

        Assert.False(_field.IsFocused);
        Assert.Null(_ui.Pointer.FocusedField);
        Assert.Equal(["lamp"], _ends);
        _field.Type("x");
        Assert.Equal("lamp", _field.Text);
    }

    [Fact]
    public void Enter_ends_a_single_line_edit_and_breaks_the_line_in_a_multi_line_one()
    {
        _field.Focus();
        // The line break ends the edit in the middle of the chunk, so the rest has no focused
        // field to go to.
        _field.Type("rug\nignored");
        Assert.Equal("rug", _field.Text);
        Assert.Equal(["rug"], _ends);
        Assert.False(_field.IsFocused);

        _field.MultiLine = true;
        _field.Focus();
        // "\r\n" becomes one line break and a lone "\r" another, so the stored text holds only
        // "\n".
        _field.Type("\r\nwool\r");
        Assert.Equal("rug\nwool\n", _field.Text);
        Assert.True(_field.IsFocused);
    }

    [Fact]
    public void Focusing_another_field_ends_the_first_ones_edit()
    {
        var other = UIFactory.AddInputField(_ui.Canvas, "Notes", "Notes", AnchorPreset.BottomStretch, Vector2.Zero, new Vector2(0, 200));
        _ui.Tap(OnField);
        _field.Type("desk");

        // At 40 pixels or 80 units from the bottom, this lies inside the other field's 200-unit
        // strip.
        _ui.Tap(new Vector2(270, 40));

        Assert.Equal(["desk"], _ends);
        Assert.True(other.IsFocused);
        Assert.Same(other, _ui.Pointer.FocusedField);
    }

    [Fact]
    public void A_field_in_a_non_interactable_group_does_not_take_focus()
    {
        _field.GameObject.AddComponent<PanelGroup>().Interactable = false;

        _ui.Tap(OnField);

        Assert.False(_field.IsFocused);
        // Focusing from code is refused like a tap, and the return value says so.
        Assert.False(_field.Focus());
    }

    [Fact]
    public void A_password_field_shows_one_bullet_per_character()
    {
        // Four characters but five chars, since the emoji is a surrogate pair; the bullets count
        // characters.
        _field.Text = "p\U0001F44Dss";
        _field.IsPassword = true;

        Assert.Equal("\u2022\u2022\u2022\u2022", _field.TextComponent!.Value);
    }
}
