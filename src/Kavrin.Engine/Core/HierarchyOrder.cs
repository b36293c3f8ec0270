namespace Kavrin.Engine.Core;

/// <summary>
/// The order a depth-first walk of the loaded scenes meets components in: scenes in load order with
/// the persistent one last, roots in order, an object's own components before its children's. Registries
/// keep their members unordered, so queries that promise scene order settle ties with this.
/// </summary>
internal static class HierarchyOrder
{
    public static int Compare(Component a, Component b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        var ta = a.Transform;
        var tb = b.Transform;
        if (ReferenceEquals(ta, tb))
        {
            var components = a.GameObject.Components;
            return IndexOf(components, a).CompareTo(IndexOf(components, b));
        }

        var depthA = ta.Depth;
        var depthB = tb.Depth;
        var x = ta;
        var y = tb;
        for (; depthA > depthB; depthA--)
        {
            x = x.Parent!;
        }

        for (; depthB > depthA; depthB--)
        {
            y = y.Parent!;
        }

        // one is above the other: the ancestor's components come first
        if (ReferenceEquals(x, y))
        {
            return ReferenceEquals(x, ta) ? -1 : 1;
        }

        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        if (x.Parent is null)
        {
            var scenes = x.GameObject.World.Scenes;
            var bySceneOrder = scenes.OrderOf(x.GameObject.Scene).CompareTo(scenes.OrderOf(y.GameObject.Scene));
            if (bySceneOrder != 0)
            {
                return bySceneOrder;
            }
        }

        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int IndexOf(IReadOnlyList<Component> components, Component component)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], component))
            {
                return i;
            }
        }

        return -1;
    }
}
