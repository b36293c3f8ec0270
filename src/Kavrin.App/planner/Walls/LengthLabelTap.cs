using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>Sits on a wall's length label: reports taps on it (the wall decides whether they open its length field).</summary>
public sealed class LengthLabelTap : Behaviour, IPointerClickHandler
{
    public event Action? Tapped;

    public void OnPointerClick(PointerEventData eventData) => Tapped?.Invoke();
}
