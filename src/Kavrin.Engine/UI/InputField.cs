using System.Globalization;
using System.Text;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// An editable line of text. A tap focuses it (one field per world at a time, see
/// <see cref="PointerEventSystem.FocusedField"/>); a press elsewhere, or Enter in a single-line field,
/// ends editing. The world's typed text and Backspace, Enter and Escape keys reach the focused field
/// each frame through <see cref="PointerEventSystem.ProcessInput"/>; <see cref="Type"/> and
/// <see cref="Backspace"/> can also be called directly, and only apply while focused. The caret is always
/// at the end. Lengths count characters as a reader sees them (text elements), so an emoji is one.
/// </summary>
public sealed class InputField : Behaviour, IPointerClickHandler
{
    private string _text = "";
    private string _placeholder = "";
    private int _characterLimit;
    private bool _isPassword;
    private Text? _textComponent;
    private Text? _placeholderComponent;

    /// <summary>Raised with the new text whenever it changes, by typing or by code.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised with the text when editing ends.</summary>
    public event Action<string>? OnEndEdit;

    public string Text
    {
        get => _text;
        set => SetText(value ?? "");
    }

    /// <summary>Shown in <see cref="PlaceholderComponent"/> while the text is empty.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            Refresh();
        }
    }

    /// <summary>Most characters the text may have; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text);
        }
    }

    /// <summary>Enter adds a line break instead of ending the edit.</summary>
    public bool MultiLine { get; set; }

    /// <summary>Shows bullets instead of the characters.</summary>
    public bool IsPassword
    {
        get => _isPassword;
        set
        {
            _isPassword = value;
            Refresh();
        }
    }

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    public Text? PlaceholderComponent
    {
        get => _placeholderComponent;
        set
        {
            _placeholderComponent = value;
            Refresh();
        }
    }

    public bool IsInteractable =>
        Interactable && IsActiveAndEnabled && (PanelGroup.Above(Transform)?.EffectiveInteractable ?? true);

    public void OnPointerClick(PointerEventData eventData) => Focus();

    /// <summary>Starts editing; false when the field cannot be used.</summary>
    public bool Focus()
    {
        if (!IsInteractable)
        {
            return false;
        }

        if (!IsFocused)
        {
            IsFocused = true;
            PointerEventSystem.For(World).SetFocus(this);
        }

        return true;
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>; nothing when not focused.</summary>
    public void Blur()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        PointerEventSystem.For(World).ClearFocus(this);
        OnEndEdit?.Invoke(_text);
    }

    /// <summary>
    /// Appends typed characters while focused. Control characters are dropped, except a backspace
    /// character (erases) and Enter (a line break in a multi-line field, else the end of the edit).
    /// </summary>
    public void Type(string chars)
    {
        if (!IsFocused || string.IsNullOrEmpty(chars))
        {
            return;
        }

        var text = new StringBuilder(_text);
        var endEdit = false;
        for (var i = 0; i < chars.Length && !endEdit; i++)
        {
            var c = chars[i];
            if (c == '\b')
            {
                RemoveLastElement(text);
            }
            else if (c is '\r' or '\n')
            {
                // CR LF is one line break
                var crBeforeLf = c == '\r' && i + 1 < chars.Length && chars[i + 1] == '\n';
                if (!MultiLine)
                {
                    endEdit = true;
                }
                else if (!crBeforeLf)
                {
                    text.Append('\n');
                }
            }
            else if (!char.IsControl(c))
            {
                text.Append(c);
            }
        }

        SetText(text.ToString());
        if (endEdit)
        {
            Blur();
        }
    }

    /// <summary>Erases the last character while focused.</summary>
    public void Backspace()
    {
        if (!IsFocused || _text.Length == 0)
        {
            return;
        }

        var text = new StringBuilder(_text);
        RemoveLastElement(text);
        SetText(text.ToString());
    }

    protected override void Start() => Refresh();

    protected override void OnDisable() => Blur();

    protected override void OnDestroy()
    {
        if (IsFocused)
        {
            IsFocused = false;
            PointerEventSystem.For(World).ClearFocus(this);
        }
    }

    private void SetText(string value)
    {
        var limited = Limit(value, _characterLimit);
        if (limited == _text)
        {
            return;
        }

        _text = limited;
        Refresh();
        OnValueChanged?.Invoke(_text);
    }

    private void Refresh()
    {
        if (_textComponent is not null)
        {
            _textComponent.Value = _isPassword ? new string('\u2022', new StringInfo(_text).LengthInTextElements) : _text;
        }

        if (_placeholderComponent is not null)
        {
            _placeholderComponent.Value = _placeholder;
            _placeholderComponent.Enabled = _text.Length == 0;
        }
    }

    private static string Limit(string value, int limit)
    {
        if (limit <= 0 || value.Length <= limit)
        {
            return value;
        }

        var info = new StringInfo(value);
        return info.LengthInTextElements <= limit ? value : info.SubstringByTextElements(0, limit);
    }

    private static void RemoveLastElement(StringBuilder text)
    {
        if (text.Length == 0)
        {
            return;
        }

        var s = text.ToString();
        var info = new StringInfo(s);
        var keep = info.LengthInTextElements - 1;
        text.Clear();
        if (keep > 0)
        {
            text.Append(info.SubstringByTextElements(0, keep));
        }
    }
}
