using System.Numerics;
using AR;
using AR.Core;
using AR.Models;
using AR.Signals;
using Base;
using Kavrin.App.Scenes;
using Kavrin.App.Tests.Catalogue.Base;
using Kavrin.Engine;
using Kavrin.Engine.Input;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Testing;
using Module2;

namespace Kavrin.App.Tests.Planner.Module2;

/// <summary>
/// The room planner as the permission gate leaves it: the real "ARModule" and "Module2" scenes and the packaged
/// catalogue; the default room, or one with the given <c>corners</c> built by the planner's own builders.
/// </summary>
public sealed class PlannerApp : IDisposable
{
    public PlannerApp(IReadOnlyList<Vector3>? corners = null)
    {
        BaseModuleAPI.ForgetCatalogue();
        ARObjectPlacement.IsAR = true;
        App = ShellApp.Create();
        if (corners is not null)
        {
            // the same scene with another room: the name stays, so the controller takes it over as its own
            App.World.Scenes.Register(SceneNames.Module2, context => Module2Scene.Build(context, corners), parentScene: SceneNames.ARModule);
        }

        var walls = corners?.Count ?? 4;
        App.World.RemoteConfig.Source = new ScriptedConfigSource(ScriptedConfigSource.Packaged());
        var assets = App.World.Assets.InitializeAsync();
        StepUntil(() => assets.IsCompleted, "the asset system's start");
        App.Load(SceneNames.ARModule);
        ARObjectsManager.ARModelTrackables.Clear();
        App.Load(SceneNames.Module2, LoadSceneMode.Additive);
        StepUntil(() => BaseModuleAPI.FetchedFurnitureList is not null && View.Walls.Count == walls, "the catalogue and the walls");
        App.Step();
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public Module2View View => World.FindObjectOfType<Module2View>()!;

    public Module2Controller Controller => World.FindObjectOfType<Module2Controller>()!;

    public UserStepHistory History => UserStepHistory.Instance!;

    public MainCameraMover Mover => MainCameraMover.Instance!;

    public ARModuleApi Api => World.FindObjectOfType<ARModuleApi>()!;

    public SignalBus Bus => World.Scenes.GetScene(SceneNames.ARModule)!.Scope!.Resolve<SignalBus>();

    public void StepUntil(Func<bool> done, string what) => App.StepUntilDone(done, what);

    /// <summary>Taps the card of <paramref name="itemId"/> in its category, as a user does from the open panel.</summary>
    public void Pick(string itemId, global::Models.Enums.FurnitureCategory category) => App.Pick(View, itemId, category);

    /// <summary>Waits for the piece being placed to reach the AR module and to be placeable.</summary>
    public ARObjectModel AwaitPlaceable() => App.AwaitPlaceable(View, Controller);

    public void Press(Key key, bool control = false)
    {
        if (control)
        {
            App.PressKeys(key, Key.LeftControl);
        }
        else
        {
            App.PressKeys(key);
        }
    }

    public void Dispose()
    {
        World.Scenes.UnloadScene(SceneNames.Module2);
        World.Scenes.UnloadScene(SceneNames.ARModule);
        App.Step(2);
        ARObjectsManager.ARModelTrackables.Clear();
        ARObjectPlacement.IsAR = true;
        App.Dispose();
    }
}
