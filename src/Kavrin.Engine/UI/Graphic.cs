using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// Something the backend draws in a rect transform's box, and a target for pointer rays. Its drawn colour
/// is <see cref="Color"/> times the <see cref="StateTint"/> a control sets, with the alpha also
/// multiplied by the panel groups above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The tint set by the element's author.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer rays stop at this graphic. A fully transparent graphic still takes them, so invisible hit areas work; hide a panel from touches with its group's BlocksRaycasts.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier that controls set for their state (a pressed button darkens its background).</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Canvas? Canvas => Canvas.Of(GameObject);

    /// <summary>Opacity as drawn: the colour's alpha, the state tint's alpha and the panel groups' alpha.</summary>
    public float EffectiveOpacity => Color.A * StateTint.A * (PanelGroup.Above(Transform)?.EffectiveAlpha ?? 1f);

    /// <summary>The colour the backend draws with.</summary>
    public Color DisplayColor => new(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, EffectiveOpacity);

    /// <summary>Active, enabled and not faded out: what the backend needs to draw.</summary>
    public bool IsVisible => IsActiveAndEnabled && EffectiveOpacity > 0f;

    /// <summary>Whether a screen point lands on the graphic; the whole rect unless a shape says otherwise.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }
}
