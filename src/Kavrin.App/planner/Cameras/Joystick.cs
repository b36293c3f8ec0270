using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// An on-screen stick: a round base on this object with a knob that follows a dragging finger, held
/// within <see cref="radius"/> of the centre. <see cref="Value"/> runs -1..1 on each axis (its length
/// never above 1) and goes back to zero, with the knob, when the finger lifts.
/// </summary>
public sealed class Joystick : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? knob;

    /// <summary>How far the knob may leave the centre, in canvas units; 0 takes half the base's width.</summary>
    public float radius;

    public Vector2 Value { get; private set; }

    public void OnBeginDrag(PointerEventData eventData) => Follow(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => Release();

    // a stick switched off mid-drag must not keep walking once it is back
    protected override void OnDisable() => Release();

    private void Follow(Vector2 screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null || !rect.ScreenPointToLocal(screenPoint, out var local))
        {
            return;
        }

        var reach = EffectiveRadius(rect);
        if (!(reach > 0f))
        {
            return;
        }

        var offset = local - rect.Rect.Center;
        if (offset.LengthSquared() > reach * reach)
        {
            offset = Vector2.Normalize(offset) * reach;
        }

        Value = offset / reach;
        if (knob != null)
        {
            knob.AnchoredPosition = offset;
        }
    }

    private void Release()
    {
        Value = Vector2.Zero;
        if (knob != null)
        {
            knob.AnchoredPosition = Vector2.Zero;
        }
    }

    private float EffectiveRadius(RectTransform rect) => radius > 0f ? radius : rect.Rect.Width * 0.5f;
}
