using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;

namespace Kavrin.Engine.Scenes;

/// <summary>What a scene's builder gets: the scene being built, its scope and the world.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(World world, Scene scene, Container scope)
    {
        World = world;
        Scene = scene;
        Container = scope;
    }

    public World World { get; }

    public Scene Scene { get; }

    /// <summary>The scene's container scope, for bindings made in code next to the scene's installers.</summary>
    public Container Container { get; }

    /// <summary>Creates a root object in the scene being built.</summary>
    public GameObject CreateObject(string name) => new(World, name);
}
