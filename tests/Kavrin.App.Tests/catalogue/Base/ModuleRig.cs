using AR.Core;
using AR.Models;
using AR.Signals;
using Kavrin.App.Scenes;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using WebFunctions;

namespace Kavrin.App.Tests.Catalogue.BaseTests;

/// <summary>
/// The app with the real "ARModule" scene and, beside it, a module scene holding a bare controller on the
/// module base API, a content-cache owner and an error notice; the configuration comes from a scripted source.
/// </summary>
internal sealed class ModuleRig : IDisposable
{
    public const string ProbeScene = "ProbeModule";

    public ModuleRig(ScriptedConfigSource source, string? dataDirectory = null)
    {
        Source = source;
        App = ShellApp.Create(dataDirectory: dataDirectory);
        App.World.Scenes.Register(ProbeScene, Build, parentScene: SceneNames.ARModule);
        App.World.RemoteConfig.Source = source;
        App.Load(SceneNames.ARModule);
        App.Load(ProbeScene, LoadSceneMode.Additive);
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public ScriptedConfigSource Source { get; }

    public ProbeModule Module { get; private set; } = null!;

    public PanelGroup Toast { get; private set; } = null!;

    public ARModuleApi Api => World.FindObjectOfType<ARModuleApi>()!;

    public SignalBus Bus => World.Scenes.GetScene(SceneNames.ARModule)!.Scope!.Resolve<SignalBus>();

    /// <summary>Loads the probe scene again, as a second start of the module does.</summary>
    public void Restart()
    {
        World.Scenes.UnloadScene(ProbeScene);
        App.Step();
        App.Load(ProbeScene, LoadSceneMode.Additive);
    }

    public void StepUntil(Func<bool> done, string what) => App.StepUntilDone(done, what);

    /// <summary>Steps until the fetch has been answered (ready or refused).</summary>
    public void AwaitFetch() => StepUntil(() => App.Log.Entries.Any(e => e.Text is "Remote Values changed" or "Cached values loaded" or "Default values will be returned"), "the fetch");

    public T Finish<T>(Task<T> task)
    {
        StepUntil(() => task.IsCompleted, "the task");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Holds the device at its start pose with detection on until the floor under the screen centre is found.</summary>
    public void ScanFloor()
    {
        World.FindObjectOfType<SimulatedDevice>(includeInactive: true)!.SetPose(SimulatedDevice.StartPose);
        var planes = World.FindObjectOfType<PlaneDetector>()!;
        planes.Enabled = true;
        StepUntil(() => planes.Trackables.Any(p => p.Alignment == PlaneAlignment.HorizontalUp), "the floor's detection");
    }

    /// <summary>Picks the piece, aims it at the scanned floor until it may stand there, and confirms.</summary>
    public ARObjectModel PlacePiece(string itemId)
    {
        var statuses = new List<ARModuleObjectPlacementStatusSignal>();
        void Record(ARModuleObjectPlacementStatusSignal s) => statuses.Add(s);
        Bus.Subscribe<ARModuleObjectPlacementStatusSignal>(Record);
        var model = Finish(Module.PlaceObject(itemId)) ?? throw new Xunit.Sdk.XunitException($"{itemId} was not handed over");
        StepUntil(() => statuses.Count > 0 && statuses[^1].CanBePlaced, $"{itemId} being placeable");
        Bus.TryUnsubscribe<ARModuleObjectPlacementStatusSignal>(Record);
        Bus.Fire(new ARModuleUserConfirmedPlacementSignal(true));
        App.Step(2);
        return model;
    }

    public void Dispose()
    {
        // the pieces hand back what they hold in the process-wide loader before the world ends
        World.Scenes.UnloadScene(ProbeScene);
        World.Scenes.UnloadScene(SceneNames.ARModule);
        App.Step(2);
        App.Dispose();
    }

    private void Build(SceneBuildContext context)
    {
        var canvas = UIFactory.CreateCanvas(context, "ProbeCanvas");
        Toast = UIFactory.CreateRect(canvas, "errorToast", AnchorPreset.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600f, 200f)).GameObject.AddComponent<PanelGroup>();
        Toast.Alpha = 0f;
        var holder = context.CreateObject("ModuleController");
        holder.AddComponent<Downloader>();
        Module = holder.AddComponent<ProbeModule>();
        Module.errorToast = Toast;
    }
}
