using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kavrin;

/// <summary>
/// Compiles the app's own methods on a low-priority worker after start-up, so the first visit to a
/// screen does not stop a frame to compile the code behind it (entering the try-on compiled for
/// most of a 100 ms frame), and reads what the loop and the container look up of each component type by
/// reflection. Generic code is left out: it is compiled per type argument on use.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts compiling every method of <paramref name="assemblies"/>; returns how many were compiled.</summary>
    public static Task<int> Start(params Assembly[] assemblies)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => done.SetResult(Compile(assemblies)))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>Compiles what it can of each assembly now, on this thread.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                PrepareComponent(type);

                foreach (var method in type.GetMethods(Declared))
                {
                    compiled += TryPrepare(method) ? 1 : 0;
                }

                foreach (var constructor in type.GetConstructors(Declared))
                {
                    compiled += TryPrepare(constructor) ? 1 : 0;
                }
            }
        }

        return compiled;
    }

    private static void PrepareComponent(Type type)
    {
        try
        {
            _ = Kavrin.Engine.Core.ComponentTypes.Prepare(type);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException or InvalidOperationException)
        {
            // a type whose members cannot be read now is read when a scene adds it, as always
        }
    }

    private static bool TryPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
        {
            return false;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
        {
            // a method the runtime cannot compile ahead of its first call is compiled then, as always
            return false;
        }
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
