using Installers;
using Kavrin.App.DeviceUi;
using Kavrin.App.Scenes;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Models;

namespace Kavrin.App;

/// <summary>Wires the app into a world: scenes, the device's own pages, then the project scope. Shared by the executable and the tests.</summary>
public static class KavrinApp
{
    public const string FirstScene = SceneNames.Entry;

    // one entry in the remote catalogue's shape: reading it once builds the JSON reader's tables
    private const string CatalogueSample =
        """[{"ItemID":"Chair01_Grey","ColorID":"Grey","CategoryID":"Chair","Name":"Chair","Size":{"Width":0.52,"Depth":0.5,"Height":0.81}}]""";

    public static void Configure(World world)
    {
        AppScenes.Register(world.Scenes);
        DeviceUiBuilder.Install(world);
    }

    /// <summary>
    /// Starts, on workers, one-off work that the first visit to a screen would otherwise do inside a
    /// frame: painting the try-on room's pictures and the planner's, and the catalogue reader's first use. Safe to call
    /// more than once; it touches no world.
    /// </summary>
    public static void StartWarmUp()
    {
        _ = RoomWarmup.Start(ARModuleScene.RoomSeed);
        _ = Task.Run(() => Base.BaseModuleAPI.PrepareCatalogue(CatalogueSample));
        _ = Task.Run(PlannerPictures);
        _ = Task.Run(Base.BaseModuleAPI.PrepareFetch);
    }

    private static void PlannerPictures()
    {
        Module2.CameraRigBuilder.PreparePictures();
        Module2.HistoryButtonsBuilder.Prepare();
        Module2.PlankTexture.Prepare();
    }

    /// <summary>Configures the world, builds the project scope and asks for the first scene.</summary>
    public static void Boot(World world)
    {
        Configure(world);
        world.InstallProject(new ProjectInstaller());
        world.Scenes.LoadScene(FirstScene);
    }
}
