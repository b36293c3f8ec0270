using Kavrin.Engine.Injection;

namespace Kavrin.Engine.Core;

/// <summary>What the loop and the container find out about a component type by reflection, worked out ahead of a scene that adds one.</summary>
public static class ComponentTypes
{
    /// <summary>
    /// Reads <paramref name="type"/>'s per-frame methods and injected members into their caches (safe on any thread),
    /// so that the first scene adding one does not stop for it; false when it is not a component that can be added.
    /// </summary>
    public static bool Prepare(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            return false;
        }

        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            _ = BehaviourHooks.Of(type);
        }

        _ = InjectableMembers.Of(type);
        return true;
    }
}
