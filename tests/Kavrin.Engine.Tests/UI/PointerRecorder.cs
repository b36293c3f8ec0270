/*
 * Funnels the three press callbacks into one Record method, which can also be told to throw, so
 * that tests can check both event order and failing handlers.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

/// <summary>Writes every press event it gets into a shared list as "Name:Event".</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; set; } = [];

    public PointerEventData? Last { get; private set; }

    public bool Throw { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Record("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Record("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Record("Click", eventData);

    private void Record(string what, PointerEventData eventData)
    {
        Events.Add($"{Name}:{what}");
        Last = eventData;
        // Comes after the entry and Last are stored, so a failing handler still shows that it was
        // called.
        if (Throw)
        {
            throw new InvalidOperationException($"{Name} fails on {what}");
        }
    }
}
