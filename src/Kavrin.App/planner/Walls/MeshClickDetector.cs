using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>A surface around the room: a tap on it deselects the selected wall.</summary>
public sealed class MeshClickDetector : Behaviour, IPointerClickHandler
{
    /// <summary>Raised after every tap on the object.</summary>
    public event Action? Click;

    public void OnPointerClick(PointerEventData eventData)
    {
        WallManager.Deselect();
        Click?.Invoke();
    }
}
