using System.Numerics;
using AR.Core;
using AR.Models;
using AR.Signals;
using Base;
using Kavrin.App.Scenes;
using Kavrin.App.Tests.Catalogue.BaseTests;
using Kavrin.Engine;
using Kavrin.Engine.Input;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Testing;
using Module2;

namespace Kavrin.App.Tests.Planner.Module2Tests;

/// <summary>
/// The room planner as the permission gate leaves it: the real "ARModule" and "Module2" scenes and the packaged
/// catalogue; the kept room of the data folder (else the default room), or a new one with the given
/// <c>corners</c> built by the planner's own builders. A <c>dataDirectory</c> given is the caller's: it is
/// not removed, so a second planner can open on what the first one left. A <c>window</c> given is the window's
/// size in pixels from the start (540 x 960 otherwise); a <c>contentRoot</c> given is packaged content to use
/// in place of the checkout's; <c>prepare</c> runs on the new world before anything loads.
/// </summary>
public sealed class PlannerApp : IDisposable
{
    public PlannerApp(IReadOnlyList<Vector3>? corners = null, string? dataDirectory = null, (int Width, int Height)? window = null, string? contentRoot = null, Action<World>? prepare = null)
    {
        App = ShellApp.Create(dataDirectory: dataDirectory, contentRoot: contentRoot);
        prepare?.Invoke(App.World);
        if (window is { } size)
        {
            App.World.Screen.Set(size.Width, size.Height, Kavrin.Engine.Input.ScreenInfo.DefaultDpi);
        }

        if (corners is not null)
        {
            // the same scene with another room: the name stays, so the controller takes it over as its own
            App.World.Scenes.Register(SceneNames.Module2, context => Module2Scene.Build(context, corners), parentScene: SceneNames.ARModule);
        }

        // a kept room has as many walls as corners; three is the fewest a room has
        var walls = corners?.Count;
        App.World.RemoteConfig.Source = new ScriptedConfigSource(ScriptedConfigSource.Packaged());
        var assets = App.World.Assets.InitializeAsync();
        StepUntil(() => assets.IsCompleted, "the asset system's start");
        App.Load(SceneNames.ARModule);
        App.Load(SceneNames.Module2, LoadSceneMode.Additive);
        StepUntil(() => BaseModuleAPI.FetchedFurnitureList is not null && (walls is { } count ? View.Walls.Count == count : View.Walls.Count >= 3), "the catalogue and the walls");
        App.Step();
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public Module2View View => World.FindObjectOfType<Module2View>()!;

    public Module2Controller Controller => World.FindObjectOfType<Module2Controller>()!;

    public UserStepHistory History => UserStepHistory.Instance!;

    public MainCameraMover Mover => MainCameraMover.Instance!;

    public RoomKeeper Keeper => World.FindObjectOfType<RoomKeeper>()!;

    /// <summary>The kept room's file in the data folder.</summary>
    public string RoomPath => Path.Combine(App.DataDirectory, RoomStore.FolderName, RoomStore.FileName);

    public ARModuleApi Api => World.FindObjectOfType<ARModuleApi>()!;

    public SignalBus Bus => World.Scenes.GetScene(SceneNames.ARModule)!.Scope!.Resolve<SignalBus>();

    public void StepUntil(Func<bool> done, string what) => App.StepUntilDone(done, what);

    /// <summary>Waits until every kept piece is back or skipped and the registry has taken them in.</summary>
    public void AwaitRestored()
    {
        StepUntil(() => !Keeper.IsRestoring, "the kept pieces");
        App.Step(2);
    }

    /// <summary>Picks <paramref name="itemId"/>, waits until it may stand where it is aimed and presses "Place"; the registry has it afterwards.</summary>
    public ARObjectModel Place(string itemId, Models.Enums.FurnitureCategory category)
    {
        Pick(itemId, category);
        var piece = AwaitPlaceable();
        View.arPlacementButton!.Click();
        App.Step(2);
        return piece;
    }

    /// <summary>Taps the card of <paramref name="itemId"/> in its category, as a user does from the open panel.</summary>
    public void Pick(string itemId, Models.Enums.FurnitureCategory category) => App.Pick(View, itemId, category);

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
        App.Dispose();
    }
}
