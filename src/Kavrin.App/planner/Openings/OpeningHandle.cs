using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>On an opening's object: a tap selects it, a drag slides it along its wall (in the plan, while the walls take touches).</summary>
public sealed class OpeningHandle : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RoomOpenings? openings;
    public OpeningViews? views;

    /// <summary>Which opening this stands for; set as the openings change.</summary>
    public int index;

    private float _grab;
    private bool _sliding;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (openings is null || views is not { TakesTouch: true })
        {
            return;
        }

        WallManager.Deselect();
        openings.Select(openings.Selected == index ? -1 : index);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (openings is null || views is not { TakesTouch: true } || views.FloorAt(eventData.PressPosition) is not { } at)
        {
            return;
        }

        WallManager.Deselect();
        openings.Select(index);
        _grab = openings.AlongWall(index, at) - openings.ShownOffset(index);
        _sliding = true;
        openings.BeginSlide(index);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_sliding && openings is not null && views?.FloorAt(eventData.Position) is { } at)
        {
            openings.Slide(index, openings.AlongWall(index, at) - _grab);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_sliding && openings is not null)
        {
            _sliding = false;
            openings.EndSlide(index);
        }
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
