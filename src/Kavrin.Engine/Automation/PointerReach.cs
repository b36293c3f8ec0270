using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Automation;

/// <summary>Whether a UI element takes the pointer, worked out one way for the screen dump and for scripts that wait on it.</summary>
internal static class PointerReach
{
    /// <summary>The first live component of the object that handles pointer events, or null.</summary>
    public static Component? HandlerOn(GameObject gameObject)
    {
        foreach (var component in gameObject.Components)
        {
            if (IsPointerHandler(component) && IsLive(component))
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>Whether a tap on the element reaches <paramref name="handler"/> and it acts on it.</summary>
    public static bool TakesInput(Component handler, PanelGroup? group)
    {
        var interactable = handler switch
        {
            Button button => button.IsInteractable,
            InputField field => field.IsInteractable,
            _ => group?.EffectiveInteractable ?? true,
        };

        // a handler is reached through a hit on a graphic of its own or below it
        return interactable
            && (group?.EffectiveBlocksRaycasts ?? true)
            && handler.GetComponentsInChildren<Graphic>().Exists(g => g.IsActiveAndEnabled && g.RaycastTarget);
    }

    /// <summary>
    /// Whether a tap at <paramref name="screenPoint"/> lands on <paramref name="gameObject"/> (its own graphic or
    /// one of its children's) rather than on something over it: a scrim, a panel sliding away, a sheet.
    /// </summary>
    public static bool ReachesAt(World world, GameObject gameObject, Vector2 screenPoint) =>
        UIRaycaster.Raycast(world, screenPoint) is { } top
        && (top.Graphic.GameObject == gameObject || top.Graphic.Transform.IsChildOf(gameObject.Transform));

    /// <summary>Whether a tap at <paramref name="screenPoint"/> goes past the UI to the 3D scene behind it.</summary>
    public static bool ReachesScene(World world, Vector2 screenPoint) => UIRaycaster.Raycast(world, screenPoint) is null;

    public static bool IsPointerHandler(Component component) =>
        component is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IBeginDragHandler or IDragHandler or IEndDragHandler or IScrollHandler;

    public static bool IsLive(Component component) =>
        component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : !component.IsDestroyed && component.GameObject.ActiveInHierarchy;
}
