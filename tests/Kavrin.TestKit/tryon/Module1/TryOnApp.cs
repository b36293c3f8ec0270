using System.Text.Json.Nodes;
using AR.Core;
using AR.Models;
using AR.Signals;
using Base;
using Kavrin.App.Scenes;
using Kavrin.App.Tests.Catalogue.BaseTests;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Kavrin.Engine.Input;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Testing;
using Module1;

namespace Kavrin.App.Tests.TryOn.Module1Tests;

/// <summary>
/// The try-on as the permission gate leaves it: the real "ARModule" and "Module1" scenes, the packaged
/// catalogue (with one extra sofa whose files do not exist, for load failures, unless
/// <c>withGhostSofa</c> is off), steps and taps.
/// </summary>
public sealed class TryOnApp : IDisposable
{
    public const string GhostSofa = "Sofa99_Grey";

    public TryOnApp(bool waitForCatalogue = true, bool withGhostSofa = true)
    {
        App = ShellApp.Create();
        App.World.RemoteConfig.Source = new ScriptedConfigSource(withGhostSofa ? CatalogueWithGhost() : ScriptedConfigSource.Packaged());

        // the entry scene has started the asset system by the time a module opens
        var assets = App.World.Assets.InitializeAsync();
        StepUntil(() => assets.IsCompleted, "the asset system's start");
        App.Load(SceneNames.ARModule);
        App.Load(SceneNames.Module1, LoadSceneMode.Additive);
        Device.SetPose(SimulatedDevice.StartPose);
        if (waitForCatalogue)
        {
            StepUntil(() => BaseModuleAPI.FetchedFurnitureList is not null, "the catalogue's arrival");
            App.Step();
        }
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public Module1View View => World.FindObjectOfType<Module1View>()!;

    public Module1Controller Controller => World.FindObjectOfType<Module1Controller>()!;

    public ARModuleApi Api => World.FindObjectOfType<ARModuleApi>()!;

    public SignalBus Bus => World.Scenes.GetScene(SceneNames.ARModule)!.Scope!.Resolve<SignalBus>();

    public SimulatedDevice Device => World.FindObjectOfType<SimulatedDevice>(includeInactive: true)!;

    public void StepUntil(Func<bool> done, string what) => App.StepUntilDone(done, what);

    /// <summary>Holds the device at its start until the first scan has ended (the general buttons show).</summary>
    public void ScanRoom() => StepUntil(() => View.generalButtonsGroup!.Alpha == 1f, "the first scan");

    /// <summary>Taps the card of <paramref name="itemId"/> in its category, as a user does from the open panel.</summary>
    public void Pick(string itemId, Models.Enums.FurnitureCategory category) => App.Pick(View, itemId, category);

    /// <summary>Waits for the piece being placed to reach the AR module and to be placeable.</summary>
    public ARObjectModel AwaitPlaceable() => App.AwaitPlaceable(View, Controller);

    /// <summary>Picks a chair, waits until it may stand and presses the place button.</summary>
    public ARObjectModel PlaceChair(string itemId = "Chair01_Borrow")
    {
        Pick(itemId, Models.Enums.FurnitureCategory.Chairs);
        var piece = AwaitPlaceable();
        if (!View.arPlacementButton!.Click())
        {
            throw new InvalidOperationException($"The place button did not take the click for {itemId}");
        }

        App.Step(2);
        return piece;
    }

    /// <summary>Turns the device from its start position, so that a second piece lands clear of the first.</summary>
    public void Look(float yaw)
    {
        Device.SetPose(Pose.FromYawPitch(SimulatedDevice.StartPose.Position, yaw, SimulatedDevice.StartPitch));
        App.Step(2);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Press(Key key) => App.PressKeys(key);

    public void Dispose()
    {
        // the scenes' cards and pieces hand back what they hold in the process-wide loader before the world ends
        World.Scenes.UnloadScene(SceneNames.Module1);
        World.Scenes.UnloadScene(SceneNames.ARModule);
        App.Step(2);
        App.Dispose();
    }

    // the shipped catalogue and a sofa that the content does not hold, so its loads fail
    private static string CatalogueWithGhost()
    {
        var document = JsonNode.Parse(ScriptedConfigSource.Packaged())!.AsObject();
        var part = document["ModelDB_part2"]!;
        var entries = part is JsonValue text ? JsonNode.Parse(text.GetValue<string>())!.AsArray() : part.AsArray();
        entries.Add(JsonNode.Parse(ScriptedConfigSource.Item(GhostSofa, "Grey", "Sofa", "Ghost Sofa")));
        document["ModelDB_part2"] = entries.ToJsonString();
        return document.ToJsonString();
    }
}
