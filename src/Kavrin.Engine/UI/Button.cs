using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// A tappable control drawn by a target graphic (the graphic on its object unless set). It tints the
/// target while held and while it cannot be used, and calls <see cref="OnClick"/> on a tap. It can be
/// used when it is <see cref="Interactable"/>, enabled, and every panel group above it is interactable.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? _targetGraphic;

    public UIEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>What the button draws with and tints; the first graphic on its object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set
        {
            if (_targetGraphic is not null && !ReferenceEquals(_targetGraphic, value))
            {
                _targetGraphic.StateTint = Color.White;
            }

            _targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A finger is down on the button.</summary>
    public bool IsPressed { get; private set; }

    public bool IsInteractable =>
        Interactable && IsActiveAndEnabled && (PanelGroup.Above(Transform)?.EffectiveInteractable ?? true);

    public void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = IsInteractable;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks as a tap would: only when the button can be used. True when it fired.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }

    protected override void Start()
    {
        if (TargetGraphic is null)
        {
            World.Logger.Warning($"Button \"{Name}\" has no graphic to draw or to take touches; add an Image or set TargetGraphic");
        }

        ApplyTint();
    }

    // groups above can change at any time; the tint follows them every frame
    protected override void Update() => ApplyTint();

    protected override void OnDisable()
    {
        IsPressed = false;
        if (_targetGraphic is not null)
        {
            _targetGraphic.StateTint = DisabledTint;
        }
    }

    protected override void OnEnable() => ApplyTint();

    private void ApplyTint()
    {
        var target = TargetGraphic;
        if (target is null)
        {
            return;
        }

        if (!IsInteractable)
        {
            IsPressed = false;
        }

        target.StateTint = !IsInteractable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }
}
