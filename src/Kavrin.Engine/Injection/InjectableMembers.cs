/*
 * Finds by reflection which members of a type carry [Inject] and pairs each with a setter
 * delegate; Of caches what Scan returns, so later objects of the same type need no new scan.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kavrin.Engine.Injection;

/// <summary>The [Inject] fields and properties of a type, base types included, cached per type.</summary>
internal sealed class InjectableMembers
{
    private static readonly ConcurrentDictionary<Type, InjectableMembers> Cache = new();

    private InjectableMembers(Member[] members) => Members = members;

    public Member[] Members { get; }

    /// <summary>
    /// Scan may run twice when threads race on a new type, but one result is kept. When it throws,
    /// nothing is cached and the next call tries again.
    /// </summary>
    public static InjectableMembers Of(Type type) => Cache.GetOrAdd(type, Scan);

    private static InjectableMembers Scan(Type type)
    {
        var members = new List<Member>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walking the base types with DeclaredOnly reaches their private members, which a lookup
        // on the derived type leaves out, and lists the derived type's own members first.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags))
            {
                var attribute = field.GetCustomAttribute<InjectAttribute>();
                if (attribute is not null)
                {
                    members.Add(new Member(field.Name, field.FieldType, attribute.Optional, field.SetValue));
                }
            }

            foreach (var property in t.GetProperties(flags))
            {
                var attribute = property.GetCustomAttribute<InjectAttribute>();
                if (attribute is null)
                {
                    continue;
                }

                if (!property.CanWrite)
                {
                    throw new InjectionException($"{t.Name}.{property.Name} is marked for injection but has no setter");
                }

                members.Add(new Member(property.Name, property.PropertyType, attribute.Optional, property.SetValue));
            }
        }

        return new InjectableMembers([.. members]);
    }

    internal sealed record Member(string Name, Type Type, bool Optional, Action<object, object?> Set);
}
