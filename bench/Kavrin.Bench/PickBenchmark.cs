using System.Diagnostics;
using AR;
using AR.Core;
using AR.Models;
using AR.Visuals;
using Base;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Scenes;
using Kavrin.Engine.AR;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Testing;
using Models;
using Module1;
using Tools;

namespace Kavrin.Bench;

/// <summary>
/// A catalogue piece picked in the try-on, from the pick until the new object is handed to the AR module:
/// its three textures and its model loaded from the packaged content one after another, the copy made and
/// dressed, the placement started. The real scenes run over a scanned room with the first category's cards
/// shown; every pick is a first load, since the piece before it was deleted and its assets freed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class PickBenchmark
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private HeadlessApp _app = null!;
    private Module1Controller _controller = null!;
    private ARModuleApi _api = null!;
    private Module1View _view = null!;
    private Furniture _record = null!;

    [Params("Chair01_Borrow", "Sofa01_Grey")]
    public string Piece { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        ARObjectPlacement.IsAR = true;
        _app = BenchApp.Create();
        var assets = _app.World.Assets.InitializeAsync();
        BenchApp.StepUntil(_app, () => assets.IsCompleted, "The asset system's start");
        _app.Load(SceneNames.ARModule);
        ARObjectsManager.ARModelTrackables.Clear();
        _app.Load(SceneNames.Module1, LoadSceneMode.Additive);
        var world = _app.World;
        world.FindObjectOfType<SimulatedDevice>(includeInactive: true)!.SetPose(SimulatedDevice.StartPose);
        BenchApp.StepUntil(_app, () => BaseModuleAPI.FetchedFurnitureList is not null, "The catalogue's arrival");
        _app.Step();
        _controller = world.FindObjectOfType<Module1Controller>()!;
        _api = world.FindObjectOfType<ARModuleApi>()!;
        _view = world.FindObjectOfType<Module1View>()!;
        _record = BaseModuleAPI.FetchedFurnitureList!.FirstOrDefault(f => f.ItemID == Piece)
            ?? throw new InvalidOperationException($"The packaged catalogue has no {Piece}");

        // a user picks once the first scan has ended and the cards show their previews, so neither runs in the timed frames
        BenchApp.StepUntil(_app, () => _view.generalButtonsGroup!.Alpha == 1f, "The first scan");
        BenchApp.StepUntil(_app, () => _view.itemsListPresenter!.Cards.Count > 0 && _view.itemsListPresenter.Cards.All(c => !c.IsLoadingPreview), "The cards' previews");

        // a pick holds the piece's textures and model while it is out, and its deletion frees them, so the next pick loads them anew
        Released();
        var first = Pick();
        var albedo = first.Appearance!.objectMeshes[0].SharedMaterial!.GetTexture(ObjectAppearance.MainTex) as Texture2D;
        var held = _record.TexturesSourceBase.Count(AddressablesLoader.HeldTextures.Contains);
        if (albedo is null || held != _record.TexturesSourceBase.Count || !AddressablesLoader.HeldModels.Contains(_record.ModelSourceBase))
        {
            throw new InvalidOperationException($"The picked {Piece} holds {held} of its textures and {AddressablesLoader.HeldModels.Count} models");
        }

        Delete();
        Released();
        var second = Pick();
        var again = second.Appearance!.objectMeshes[0].SharedMaterial!.GetTexture(ObjectAppearance.MainTex);
        if (!albedo.IsReleased || ReferenceEquals(again, albedo) || again is not Texture2D { IsReleased: false })
        {
            throw new InvalidOperationException($"The second pick of {Piece} did not load its textures anew");
        }

        Delete();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // the scenes hand back what they hold in the process-wide loader before the world ends
        _app.World.Scenes.UnloadScene(SceneNames.Module1);
        _app.World.Scenes.UnloadScene(SceneNames.ARModule);
        _app.Step(2);
        ARObjectsManager.ARModelTrackables.Clear();
        _app.Dispose();
    }

    [IterationSetup]
    public void Released()
    {
        // the cards' previews stay held; nothing of the piece may be
        var previews = _view.itemsListPresenter!.Cards.Select(c => c.PreviewAddress).ToHashSet();
        var held = AddressablesLoader.HeldTextures.Where(t => !previews.Contains(t)).Concat(AddressablesLoader.HeldModels).ToList();
        var placing = _controller.PlacingObject ?? _api.CurrentARObject;
        if (held.Count != 0 || placing is not null)
        {
            throw new InvalidOperationException($"Before the pick the loader holds [{string.Join(", ", held)}] and the piece out is {placing?.ItemID ?? "none"}");
        }
    }

    [IterationCleanup]
    public void Delete()
    {
        _controller.DeletePlacingObject();
        _app.Step(2);
    }

    [Benchmark]
    public ARObjectModel Pick()
    {
        var pick = _controller.PlaceObject(Piece);
        var start = Stopwatch.GetTimestamp();
        while (!pick.IsCompleted)
        {
            if (Stopwatch.GetElapsedTime(start) > Patience)
            {
                throw new TimeoutException($"The pick of {Piece} did not end within {Patience.TotalSeconds} s");
            }

            _app.Step();
        }

        var placed = pick.Result;
        if (placed is null || !ReferenceEquals(_api.CurrentARObject, placed))
        {
            throw new InvalidOperationException($"The pick of {Piece} did not reach the AR module");
        }

        return placed;
    }
}
