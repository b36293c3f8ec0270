using AR.Core;
using AR.Models;
using AR.Visuals;
using Base;
using BenchmarkDotNet.Attributes;
using Kavrin.Engine.Rendering;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Kavrin.Engine.Testing;
using Models;
using Module1;
using Tools;

namespace Kavrin.Bench;

/// <summary>
/// A catalogue piece picked in the try-on, from the pick until the new object is handed to the AR module:
/// its three textures and its model loaded from the packaged content at once, the copy made and
/// dressed, the placement started. The real scenes run over a scanned room with the first category's cards
/// shown; every pick is a first load, since the piece before it was deleted and its assets freed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class PickBenchmark
{
    private const double PatienceSeconds = 30;

    private TryOnApp _tryOn = null!;
    private HeadlessApp _app = null!;
    private Module1Controller _controller = null!;
    private ARModuleApi _api = null!;
    private Module1View _view = null!;
    private Furniture _record = null!;
    private string _pickName = "";

    [Params("Chair01_Borrow", "Sofa01_Grey")]
    public string Piece { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        // the try-on as the tests drive it, over the catalogue exactly as it ships
        _tryOn = new TryOnApp(withGhostSofa: false);
        _app = _tryOn.App;
        _controller = _tryOn.Controller;
        _api = _tryOn.Api;
        _view = _tryOn.View;
        _pickName = $"The pick of {Piece}";
        _record = BaseModuleAPI.FetchedFurnitureList!.FirstOrDefault(f => f.ItemID == Piece)
            ?? throw new InvalidOperationException($"The packaged catalogue has no {Piece}");

        // a user picks once the first scan has ended and the cards show their previews, so neither runs in the timed frames
        _tryOn.ScanRoom();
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
    public void Cleanup() => _tryOn.Dispose();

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
        _app.StepUntilDone(() => pick.IsCompleted, _pickName, PatienceSeconds);

        var placed = pick.Result;
        if (placed is null || !ReferenceEquals(_api.CurrentARObject, placed))
        {
            throw new InvalidOperationException($"The pick of {Piece} did not reach the AR module");
        }

        return placed;
    }
}
