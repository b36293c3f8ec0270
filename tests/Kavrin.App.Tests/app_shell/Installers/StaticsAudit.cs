using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kavrin.App.Tests.AppShell.InstallersTests;

/// <summary>
/// Finds the static fields a run can change, makes each differ from its start-up value, runs a reset and
/// names every field the reset left changed. Values are compared by shape, so a value of the running copy
/// can be held against one of a second copy of the assembly (<see cref="StartUpStatics"/>).
/// </summary>
internal static class StaticsAudit
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // deep enough for a struct in a tuple in a list; past it, two values count as the same
    private const int MaxDepth = 4;

    private static readonly Type[] ReadOnlyCollections =
        [typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>), typeof(IReadOnlyDictionary<,>), typeof(IReadOnlySet<>), typeof(IEnumerable<>)];

    public static string Name(FieldInfo field) => $"{field.DeclaringType!.FullName}.{field.Name}";

    /// <summary>
    /// The static fields of <paramref name="types"/> a run can change: all but constants, the compiler's own
    /// caches, and readonly fields whose value cannot change (immutable all the way down, or a fixed table: an
    /// array or read-only collection of such values).
    /// </summary>
    public static IEnumerable<FieldInfo> Changeable(IEnumerable<Type> types)
    {
        foreach (var type in types.Where(t => !IsCompilerGenerated(t)))
        {
            foreach (var field in type.GetFields(Statics))
            {
                if (field.IsLiteral)
                {
                    continue;
                }

                // an open generic's statics cannot be read, so they are reported and never skipped
                if (!type.ContainsGenericParameters && field.IsInitOnly && IsFixed(field))
                {
                    continue;
                }

                yield return field;
            }
        }
    }

    /// <summary>
    /// Changes every field, runs <paramref name="reset"/>, and returns one line per field that could not be
    /// changed or that the reset did not bring back to <paramref name="startUpValue"/>.
    /// </summary>
    public static List<string> Check(IReadOnlyList<FieldInfo> fields, Func<FieldInfo, object?> startUpValue, Action reset)
    {
        var problems = new List<string>();
        var checkedFields = new List<(FieldInfo Field, object? StartUp, object? Before)>();
        foreach (var field in fields)
        {
            if (field.DeclaringType!.ContainsGenericParameters)
            {
                problems.Add($"{Name(field)} is a static of an open generic type, which this check cannot read");
                continue;
            }

            var startUp = startUpValue(field);
            var before = field.GetValue(null);
            try
            {
                Dirty(field, startUp);
                checkedFields.Add((field, startUp, before));
            }
            catch (Exception e) when (e is NotSupportedException or ArgumentException or MemberAccessException or TargetInvocationException)
            {
                problems.Add($"{Name(field)} cannot be changed by this check ({e.GetBaseException().Message}); teach {nameof(StaticsAudit)} a value of {field.FieldType.Name}");
            }
        }

        reset();
        foreach (var (field, startUp, before) in checkedFields)
        {
            var now = field.GetValue(null);
            if (!Same(now, startUp))
            {
                problems.Add($"{Name(field)} is not put back by the reset: {Show(now)} after it, {Show(startUp)} at start-up");
                Restore(field, before);
            }
        }

        return problems;
    }

    /// <summary>Whether two values have the same shape: equal simple values, the same number of handlers, equal items, equal fields.</summary>
    public static bool Same(object? a, object? b, int depth = 0)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        var type = a.GetType();
        if (type.FullName != b.GetType().FullName)
        {
            return false;
        }

        switch (a)
        {
            case Enum:
                return Convert.ToInt64(a) == Convert.ToInt64(b);
            case DateTime time:
                // a clock reading taken at start-up: a fresh one is as good
                return Math.Abs((time - (DateTime)b).TotalMinutes) < 1;
            case string or decimal or TimeSpan or Guid:
            case var _ when type.IsPrimitive:
                return a.Equals(b);
            case Delegate handlers:
                return handlers.GetInvocationList().Length == ((Delegate)b).GetInvocationList().Length;
            case IEnumerable items:
                return SameItems(items, (IEnumerable)b, depth);
        }

        if (depth >= MaxDepth)
        {
            return true;
        }

        var other = b.GetType();
        foreach (var field in InstanceFields(type))
        {
            var twin = InstanceFields(other).First(f => f.Name == field.Name);
            if (!Same(field.GetValue(a), twin.GetValue(b), depth + 1))
            {
                return false;
            }
        }

        return true;
    }

    private static void Dirty(FieldInfo field, object? startUp)
    {
        // a second turn gets past a value a test left at what the first turn made (a flag flipped back to its start)
        for (var turn = 0; turn < 2; turn++)
        {
            var now = field.GetValue(null);
            if (field.IsInitOnly)
            {
                if (now is null || !TryGrow(now))
                {
                    throw new NotSupportedException("it is readonly and holds nothing that grows");
                }
            }
            else
            {
                field.SetValue(null, Other(field.FieldType, now));
            }

            if (!Same(field.GetValue(null), startUp))
            {
                return;
            }
        }

        throw new NotSupportedException("every value it was given equals its start-up value");
    }

    // a field the reset forgot is put back as far as possible, so only this check fails for it
    private static void Restore(FieldInfo field, object? before)
    {
        if (!field.IsInitOnly)
        {
            field.SetValue(null, before);
        }
        else
        {
            field.FieldType.GetMethod("Clear", Type.EmptyTypes)?.Invoke(field.GetValue(null), null);
        }
    }

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="now"/>.</summary>
    private static object? Other(Type type, object? now)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Other(inner, now ?? Activator.CreateInstance(inner));
        }

        switch (now)
        {
            case bool flag:
                return !flag;
            case char letter:
                return (char)(letter + 1);
            case Enum:
                return Enum.ToObject(type, Convert.ToInt64(now) + 1);
            case DateTime time:
                return time.AddDays(-1000);
            case TimeSpan span:
                return span + TimeSpan.FromSeconds(1);
            case decimal number:
                return number + 1;
        }

        if (type == typeof(string))
        {
            return (string?)now + "·changed";
        }

        if (type.IsPrimitive)
        {
            return Convert.ChangeType(Convert.ToDouble(now ?? 0) + 1, type);
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return Delegate.Combine((Delegate?)now, Nothing(type));
        }

        if (type.IsArray)
        {
            return Array.CreateInstance(type.GetElementType()!, (((Array?)now)?.Length ?? 0) + 1);
        }

        if (type.IsValueType)
        {
            var copy = now ?? Activator.CreateInstance(type)!;
            foreach (var field in InstanceFields(type))
            {
                field.SetValue(copy, Other(field.FieldType, field.GetValue(copy)));
            }

            return copy;
        }

        if (now is not null && TryGrow(now))
        {
            return now;
        }

        var made = Sample(type);
        if (made is not null && typeof(IEnumerable).IsAssignableFrom(type))
        {
            TryGrow(made);
        }

        return made;
    }

    /// <summary>Adds one item to a collection; false when <paramref name="value"/> is none.</summary>
    private static bool TryGrow(object value)
    {
        var type = value.GetType();
        if (value is IDictionary dictionary)
        {
            var pair = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))?.GetGenericArguments();
            dictionary.Add(Sample(pair?[0] ?? typeof(object))!, Sample(pair?[1] ?? typeof(object)));
            return true;
        }

        if (value is IList { IsFixedSize: false } list)
        {
            list.Add(Sample(ItemType(type)));
            return true;
        }

        foreach (var name in (string[])["Add", "Push", "Enqueue"])
        {
            if (type.GetMethods().FirstOrDefault(m => m.Name == name && m.GetParameters().Length == 1) is { } add)
            {
                add.Invoke(value, [Sample(add.GetParameters()[0].ParameterType)]);
                return true;
            }
        }

        return false;
    }

    /// <summary>Some value of <paramref name="type"/> that is not its default.</summary>
    private static object? Sample(Type type)
    {
        if (type == typeof(string))
        {
            return "changed";
        }

        if (type.IsValueType)
        {
            return Other(type, Activator.CreateInstance(type));
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return Nothing(type);
        }

        if (type.IsAbstract || type.IsInterface)
        {
            var concrete = type.Assembly.GetTypes().FirstOrDefault(t => !t.IsAbstract && !t.ContainsGenericParameters && type.IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                ?? throw new NotSupportedException($"no type of {type.Assembly.GetName().Name} to stand for {type.Name}");
            return Activator.CreateInstance(concrete);
        }

        if (typeof(IEnumerable).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            return Activator.CreateInstance(type);
        }

        // an object no constructor ran for: enough to tell "something" from "nothing"
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    private static Delegate Nothing(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(delegateType, body, parameters).Compile();
    }

    private static Type ItemType(Type collection) =>
        collection.IsArray
            ? collection.GetElementType()!
            : collection.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))?.GetGenericArguments()[0] ?? typeof(object);

    private static bool IsFixed(FieldInfo field) => IsFixed(field.FieldType, field.GetValue(null), new HashSet<object>(ReferenceEqualityComparer.Instance));

    /// <summary>Whether a readonly field of <paramref name="declared"/> type holding <paramref name="value"/> can never read differently.</summary>
    private static bool IsFixed(Type declared, object? value, HashSet<object> seen)
    {
        if (IsFrozen(value, seen))
        {
            return true;
        }

        // a table: nobody adds to an array or a read-only collection, and its items cannot change
        var table = declared.IsArray || (declared.IsGenericType && ReadOnlyCollections.Contains(declared.GetGenericTypeDefinition()));
        return table && value is IEnumerable items && items.Cast<object?>().All(i => IsFrozen(i, seen));
    }

    /// <summary>Whether nothing reachable from <paramref name="value"/> can be changed: no array, no field of a class that is not readonly.</summary>
    private static bool IsFrozen(object? value, HashSet<object> seen)
    {
        // a lock holds state only while someone holds it, never from one run to the next
        if (value is null or string or Type or decimal or DateTime or TimeSpan or Guid or Enum or Lock)
        {
            return true;
        }

        var type = value.GetType();
        if (type.IsPrimitive)
        {
            return true;
        }

        if (value is Delegate handlers)
        {
            return handlers.GetInvocationList().All(d => IsFrozen(d.Target, seen));
        }

        if (type.IsArray)
        {
            return false;
        }

        if (!type.IsValueType && !seen.Add(value))
        {
            // already being looked at further up
            return true;
        }

        foreach (var field in InstanceFields(type))
        {
            // a struct's own fields cannot be set through a readonly field; a class's can unless readonly
            if ((!type.IsValueType && !field.IsInitOnly) || !IsFixed(field.FieldType, field.GetValue(value), seen))
            {
                return false;
            }
        }

        return true;
    }

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Fields))
            {
                yield return field;
            }
        }
    }

    private static bool SameItems(IEnumerable a, IEnumerable b, int depth)
    {
        var left = a.Cast<object?>().ToList();
        var right = b.Cast<object?>().ToList();
        return left.Count == right.Count && left.Zip(right).All(p => Same(p.First, p.Second, depth + 1));
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<'))
            {
                return true;
            }
        }

        return false;
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        string text => $"\"{text}\"",
        ICollection items => $"{items.Count} item(s)",
        Delegate handlers => $"{handlers.GetInvocationList().Length} handler(s)",
        Enum or DateTime or TimeSpan => value.ToString()!,
        _ when value.GetType().IsPrimitive => value.ToString()!,
        _ => "a " + value.GetType().Name,
    };
}
