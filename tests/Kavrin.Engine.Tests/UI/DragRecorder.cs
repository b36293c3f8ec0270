/*
 * Funnels the three drag callbacks into one Record method, so the order of entries in Events is
 * the order in which the handlers were called.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

/// <summary>Writes every drag event it gets into a shared list as "Name:Event".</summary>
internal sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Settable so that a test can hand over its own list and check the order across recorders.
    /// </summary>
    public List<string> Events { get; set; } = [];

    public PointerEventData? Last { get; private set; }

    public void OnBeginDrag(PointerEventData eventData) => Record("BeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Record("Drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Record("EndDrag", eventData);

    private void Record(string what, PointerEventData eventData)
    {
        Events.Add($"{Name}:{what}");
        Last = eventData;
    }
}
