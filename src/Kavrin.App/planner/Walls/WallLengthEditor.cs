using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The small field <c>wallLengthField</c> that a tap on a wall's length label opens over it, holding the wall's
/// inner length in the user's units as the label reads it. The first key typed replaces that text (Backspace
/// clears it); Enter sets the typed length by moving the wall's second corner along the wall, one undo step;
/// Esc, or a tap elsewhere, leaves the wall as it was. A text that is no length, or a length the room cannot
/// take, is refused with its reason under the field (<c>wallLengthMessage</c>), which stays open on it.
/// </summary>
public sealed class WallLengthEditor : Behaviour
{
    public const float FieldWidth = 320f;
    public const float FieldHeight = 96f;

    private RoomOutline? _outline;
    private RectTransform? _card;
    private InputField? _field;
    private Text? _message;
    private Image? _messageCard;
    private WallManager? _wall;

    // the label the field stands in for: it would draw over the field and take its taps
    private WorldLabel? _coveredLabel;
    private string _shown = "";
    private bool _fresh;
    private bool _settingText;
    private bool _closing;

    /// <summary>The wall whose length is being typed, or none while the field is closed.</summary>
    public WallManager? Wall => _wall;

    public bool IsOpen => _wall != null;

    public InputField? Field => _field;

    /// <summary>The last refusal shown under the field; empty when there is none.</summary>
    public string Message => _message?.Value ?? "";

    /// <summary>Opens the field over <paramref name="wall"/>'s label with its length, ready to type.</summary>
    public void Open(WallManager wall)
    {
        if (_field == null || _card == null || wall.sizeLabel == null)
        {
            return;
        }

        Close();
        _wall = wall;
        _shown = wall.sizeLabel.Value;
        _fresh = true;
        SetText(_shown);
        ShowMessage("");
        _coveredLabel = wall.sizeLabel.GetComponentInParent<WorldLabel>();
        _coveredLabel?.GameObject.SetActive(false);
        _card.GameObject.SetActive(true);
        Follow();
        _field.Focus();
    }

    /// <summary>Closes the field; the wall keeps its length.</summary>
    public void Close()
    {
        if (_closing)
        {
            return;
        }

        _closing = true;
        _wall = null;
        if (_coveredLabel != null)
        {
            _coveredLabel.GameObject.SetActive(true);
            _coveredLabel = null;
        }

        if (_field != null && _field.IsFocused)
        {
            _field.Blur();
        }

        if (_card != null)
        {
            _card.GameObject.SetActive(false);
        }

        _closing = false;
    }

    internal void Build(RoomOutline outline, Component parent)
    {
        _outline = outline;
        _card = UIFactory.CreateRect(parent, "wallLengthEditor", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(FieldWidth, FieldHeight));
        _field = UIFactory.AddInputField(_card, "wallLengthField", "", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 40f, LengthParse.MaxLength);
        if (_field.GetComponent<Image>() is { } box)
        {
            box.Color = Palette.Card;
            box.Outline = new Outline(Palette.Teal, 4f);
        }

        // Enter is seen as the line break it types, so it is told apart from Esc and a tap elsewhere, which only end the edit
        _field.MultiLine = true;
        _field.OnValueChanged += OnTyped;
        _field.OnEndEdit += _ => Close();
        // the refusal on a card of its own under the field, readable over the plan
        _messageCard = UIFactory.AddImage(_card, "wallLengthMessageCard", AnchorPreset.BottomCenter, new Vector2(0f, -112f), new Vector2(640f, 100f), Palette.Card, 24f);
        _messageCard.Outline = new Outline(Palette.Terracotta, 3f);
        _message = UIFactory.AddText(_messageCard, "wallLengthMessage", "", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 30f, TextAnchor.MiddleCenter, Palette.Terracotta, bold: true);
        _messageCard.GameObject.SetActive(false);
        _card.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_wall is null)
        {
            return;
        }

        // the field belongs to a wall that can be edited now: not in the other views, nor while a piece is placed
        if (_wall == null || !_wall.IsTouchInteractable || IndexOf(_wall) < 0)
        {
            Close();
            return;
        }

        Follow();
    }

    private void OnTyped(string text)
    {
        if (_settingText || _wall is null)
        {
            return;
        }

        var enter = text.IndexOfAny(['\n', '\r']);
        if (enter >= 0)
        {
            var typed = text.Replace("\r", "").Replace("\n", "");
            SetText(typed);
            Apply(typed);
            return;
        }

        if (!_fresh)
        {
            return;
        }

        // the length shown stands selected: the first key replaces it, Backspace clears it
        _fresh = false;
        SetText(text.Length > _shown.Length && text.StartsWith(_shown, StringComparison.Ordinal) ? text[_shown.Length..] : "");
    }

    private void Apply(string typed)
    {
        if (_wall is null || _outline is null)
        {
            return;
        }

        var units = UnitsSetting.Of(World).Current;
        var index = IndexOf(_wall);
        if (!LengthParse.TryParse(typed, units, out var centimetres, out var error) || !_outline.SetInnerLength(index, centimetres, out error))
        {
            Log.Warning($"The length \"{typed}\" for wall[{index}] was refused: {error}");
            ShowMessage(error);
            return;
        }

        Log.Info($"wall[{index}] was set to {_wall.sizeLabel?.Value} inside");
        Close();
    }

    private int IndexOf(WallManager wall)
    {
        var walls = _outline?.Walls;
        if (walls is null)
        {
            return -1;
        }

        for (var i = 0; i < walls.Count; i++)
        {
            if (ReferenceEquals(walls[i], wall))
            {
                return i;
            }
        }

        return -1;
    }

    private void SetText(string text)
    {
        if (_field == null)
        {
            return;
        }

        _settingText = true;
        _field.Text = text;
        _settingText = false;
    }

    private void ShowMessage(string text)
    {
        if (_message != null)
        {
            _message.Value = text;
        }

        if (_messageCard != null)
        {
            _messageCard.GameObject.SetActive(text.Length > 0);
        }
    }

    // over the wall's label, wherever the plan has it now
    private void Follow()
    {
        if (_card == null || _wall?.sizeLabel is not { } label)
        {
            return;
        }

        var scale = _card.Canvas?.ScaleFactor ?? 1f;
        _card.AnchoredPosition = label.RectTransform.ScreenRect.Center / scale;
    }
}
