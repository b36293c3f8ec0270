/*
 * Reflects over a behaviour type the first time it is asked about and caches the two flags by type
 * in a concurrent dictionary, so later calls are lookups.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kavrin.Engine.Core;

/// <summary>Which per-frame methods a behaviour type overrides, so idle behaviours cost nothing per frame.</summary>
internal readonly record struct BehaviourHooks(bool HasUpdate, bool HasLateUpdate)
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourHooks(
        Overrides(t, "Update"),
        Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method that hides Update with new has itself as base definition, so it does not count;
        // an override inherited from an intermediate class does.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
