using Installers;
using Kavrin.App.DeviceUi;
using Kavrin.App.Scenes;
using Kavrin.Engine;

namespace Kavrin.App;

/// <summary>Wires the app into a world: scenes, the device's own pages, then the project scope. Shared by the executable and the tests.</summary>
public static class KavrinApp
{
    public const string FirstScene = SceneNames.Entry;

    public static void Configure(World world)
    {
        AppScenes.Register(world.Scenes);
        DeviceUiBuilder.Install(world);
    }

    /// <summary>Configures the world, builds the project scope and asks for the first scene.</summary>
    public static void Boot(World world)
    {
        Configure(world);
        world.InstallProject(new ProjectInstaller());
        world.Scenes.LoadScene(FirstScene);
    }
}
