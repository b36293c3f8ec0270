using Installers;
using Kavrin.App.Scenes;
using Kavrin.Engine;

namespace Kavrin.App;

/// <summary>Wires the app into a world: scenes, then the project scope. Shared by the executable and the tests.</summary>
public static class KavrinApp
{
    public const string FirstScene = SceneNames.Entry;

    public static void Configure(World world) => AppScenes.Register(world.Scenes);

    /// <summary>Registers the scenes, builds the project scope and asks for the first scene.</summary>
    public static void Boot(World world)
    {
        Configure(world);
        world.InstallProject(new ProjectInstaller());
        world.Scenes.LoadScene(FirstScene);
    }
}
