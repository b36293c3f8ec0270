using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;

namespace Kavrin.Engine.Scenes;

/// <summary>A loaded scene: its root objects and its container scope.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The scene's own container scope; null for the persistent scene and the start-up placeholder.</summary>
    public Container? Scope { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal List<GameObject> Roots => _roots;

    public override string ToString() => $"Scene \"{Name}\"";
}
