using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Kavrin.App.Tests.AppShell.InstallersTests;

/// <summary>
/// The app and the engine loaded once more, apart from the copies the tests run, so their statics read as a
/// process that has just started has them, whatever earlier tests did to the running copies.
/// </summary>
internal sealed class StartUpStatics : IDisposable
{
    private static readonly string[] Reloaded = ["Kavrin.App", "Kavrin.Engine"];

    private readonly Context _context = new();

    /// <summary>The value <paramref name="field"/> (of the running copy) has once its type is initialised in a new process.</summary>
    public object? ValueOf(FieldInfo field)
    {
        var declaring = field.DeclaringType!;
        var assembly = _context.LoadFromAssemblyName(declaring.Assembly.GetName());
        var type = assembly.GetType(declaring.FullName!, throwOnError: true)!;
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        var twin = type.GetField(field.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            ?? throw new InvalidOperationException($"{declaring.FullName}.{field.Name} is missing from the second copy");
        return twin.GetValue(null);
    }

    public void Dispose() => _context.Unload();

    private sealed class Context() : AssemblyLoadContext("start-up statics", isCollectible: true)
    {
        // everything else (the runtime, the packages) is shared with the running copy
        protected override Assembly? Load(AssemblyName assemblyName) =>
            Reloaded.Contains(assemblyName.Name)
                ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, assemblyName.Name + ".dll"))
                : null;
    }
}
