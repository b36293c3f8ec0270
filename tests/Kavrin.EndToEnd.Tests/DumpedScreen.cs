using System.Text.Json;

namespace Kavrin.EndToEnd.Tests;

/// <summary>A screen dump that a script's <c>dump</c> line wrote, read back: what was on screen, by name, in drawing order.</summary>
public sealed class DumpedScreen
{
    private DumpedScreen(IReadOnlyList<Entry> objects) => Objects = objects;

    public IReadOnlyList<Entry> Objects { get; }

    public static DumpedScreen Load(string path)
    {
        Assert.True(File.Exists(path), $"No screen dump was written to {path}");
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        var objects = document.RootElement.GetProperty("objects").EnumerateArray().Select(o => new Entry(
            o.GetProperty("name").GetString() ?? "",
            o.GetProperty("kind").GetString() ?? "",
            o.TryGetProperty("text", out var text) ? text.GetString() : null,
            o.GetProperty("x").GetDouble(),
            o.GetProperty("y").GetDouble(),
            o.GetProperty("width").GetDouble(),
            o.GetProperty("height").GetDouble(),
            o.GetProperty("takesInput").GetBoolean(),
            o.TryGetProperty("item", out var item) ? item.GetString() : null));
        return new DumpedScreen([.. objects]);
    }

    public bool Has(string name) => Objects.Any(o => o.Name == name);

    public bool HasAny(string namePrefix) => Objects.Any(o => o.Name.StartsWith(namePrefix, StringComparison.Ordinal));

    /// <summary>The first object of that name; fails naming what the dump held instead.</summary>
    public Entry Get(string name) =>
        Objects.FirstOrDefault(o => o.Name == name)
        ?? throw new Xunit.Sdk.XunitException($"\"{name}\" is not on screen; the dump lists {string.Join(", ", Objects.Select(o => o.Name).Distinct())}");

    /// <summary>The texts of the objects whose names start with <paramref name="namePrefix"/>, by name.</summary>
    public string[] Texts(string namePrefix) =>
        [.. Objects.Where(o => o.Name.StartsWith(namePrefix, StringComparison.Ordinal)).OrderBy(o => o.Name, StringComparer.Ordinal).Select(o => o.Text ?? "")];

    /// <summary>One dumped object: window pixels from the top left, the part on screen.</summary>
    public sealed record Entry(string Name, string Kind, string? Text, double X, double Y, double Width, double Height, bool TakesInput, string? Item)
    {
        public double CentreX => X + Width / 2;

        public double CentreY => Y + Height / 2;

        public bool Contains(double x, double y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
    }
}
