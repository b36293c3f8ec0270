namespace Kavrin.App.Tests;

/// <summary>
/// Inside a test namespace with a part named like one of the app's root namespaces (`Module1`, `Models`,
/// `Tools`...), that name means the test namespace, and the app's types can only be reached with `global::`.
/// </summary>
public sealed class TestNamespaceTests
{
    [Fact]
    public void NoTestNamespaceHidesARootNamespaceOfTheApp()
    {
        var appRoots = Namespaces(typeof(KavrinApp).Assembly).Select(n => n.Split('.')[0]).ToHashSet();

        var hiding = Namespaces(typeof(TestNamespaceTests).Assembly, typeof(ShellApp).Assembly)
            .Where(n => n.Split('.').Skip(1).Any(appRoots.Contains))
            .Order()
            .ToList();

        Assert.True(hiding.Count == 0,
            "Test namespaces with a part named like a root namespace of the app (give it the suffix Tests): " +
            string.Join(", ", hiding));
    }

    private static IEnumerable<string> Namespaces(params System.Reflection.Assembly[] assemblies) =>
        assemblies.SelectMany(a => a.GetTypes()).Select(t => t.Namespace).OfType<string>().Distinct();
}
