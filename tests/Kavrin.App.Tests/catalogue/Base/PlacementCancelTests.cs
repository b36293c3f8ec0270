/*
 * Interrupts placements, moves and recolours at different moments and checks what is left
 * standing. Every test begins with a placed chair from PlacePiece, then starts a second action and
 * cancels it, lets it fail or, in the last test, lets it succeed. The outcome is read from the
 * piece itself and from the static ARObjectsManager.ARModelTrackables, which should hold that
 * chair alone. xUnit creates the class anew for each test, so each has its own rig.
 */
using System.Numerics;
using AR;
using Base;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;
using static Kavrin.App.Tests.Catalogue.BaseTests.ScriptedConfigSource;

namespace Kavrin.App.Tests.Catalogue.BaseTests;

/// <summary>A cancel or a failure only ever drops what its own placement started.</summary>
[Collection(AppSingletons.Name)]
public sealed class PlacementCancelTests : IDisposable
{
    private readonly ModuleRig _rig = new(new ScriptedConfigSource(Packaged()));

    /// <summary>
    /// Both steps are needed before PlacePiece: the catalogue supplies the item, and the piece can
    /// only be confirmed once it is aimed at a detected floor.
    /// </summary>
    public PlacementCancelTests()
    {
        _rig.AwaitFetch();
        _rig.ScanFloor();
    }

    /// <summary>
    /// Throws when the catalogue has no piece of the category, so a gap in the packaged content
    /// shows up here.
    /// </summary>
    private static string FirstOf(string category) =>
        BaseModuleAPI.FetchedFurnitureList!.First(f => f.Category.ToString() == category).ItemID;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_cancel_before_the_new_piece_arrives_leaves_the_piece_placed_before_alone()
    {
        var placed = _rig.PlacePiece(FirstOf("Chairs"));
        var where = placed.InstanceTransform!.Position;
        _rig.App.Step();
        Assert.Contains(placed, ARObjectsManager.ARModelTrackables);

        // The task is left running and the app is not stepped before the cancel, so the cancel
        // falls within the load; IsPickLoading confirms it.
        var pick = _rig.Module.PlaceObject(FirstOf("Sofa"));
        Assert.True(_rig.Module.IsPickLoading);
        _rig.Module.CancelPlacement();

        // A cancelled pick completes with null and does not throw.
        Assert.Null(_rig.Finish(pick));
        _rig.App.Step(3);
        Assert.False(placed.InstantiatedObject == null, "the piece placed before still stands");
        Assert.Equal(where, placed.InstanceTransform!.Position);
        Assert.Contains(placed, ARObjectsManager.ARModelTrackables);
        // The new piece was never handed over, so the AR module still holds the earlier one as its
        // current object.
        Assert.Same(placed, _rig.Api.CurrentARObject);
        Assert.Equal(ARObjectPlacement.State.Unknown, _rig.World.FindObjectOfType<ARObjectPlacement>()!.CurrentState);
        // Only the placed chair's model may exist; a second one would be a leftover of the
        // cancelled load.
        Assert.Single(_rig.World.FindObjectsOfType<AR.Models.ARObjectModel>());
    }

    [Fact]
    public void A_cancel_after_the_new_piece_arrived_removes_that_piece_only()
    {
        var placed = _rig.PlacePiece(FirstOf("Chairs"));
        // Here the load is finished and the sofa has been handed to the AR module, but its
        // placement is not confirmed, so the cancel has to remove an object that already exists.
        var fresh = _rig.Finish(_rig.Module.PlaceObject(FirstOf("Sofa")))!;
        _rig.App.Step(3);

        _rig.Module.CancelPlacement();
        _rig.App.Step(2);

        Assert.True(fresh.InstantiatedObject == null, "the new piece is gone");
        Assert.False(placed.InstantiatedObject == null, "the piece placed before stays");
        Assert.Equal([placed], ARObjectsManager.ARModelTrackables);
    }

    [Fact]
    public void A_cancelled_move_puts_the_piece_back_where_it_stood()
    {
        var placed = _rig.PlacePiece(FirstOf("Chairs"));
        _rig.App.Step();
        // Both values are structs and are copied here, so the move that follows cannot change
        // them.
        var (position, rotation) = (placed.InstanceTransform!.Position, placed.InstanceTransform.Rotation);

        // This overload takes a piece that already stands and lifts it for a move; nothing is
        // loaded.
        _rig.Module.PlaceObject(placed);
        _rig.App.Step(2);
        // the lifted piece follows the aim elsewhere
        var device = _rig.World.FindObjectOfType<Kavrin.Engine.AR.SimulatedDevice>(includeInactive: true)!;
        // Turning the device moves the aim to another spot, and the 30 frames give the piece time
        // to follow. Had it not moved, its return would prove nothing.
        device.SetPose(Kavrin.Engine.AR.Pose.FromYawPitch(Kavrin.Engine.AR.SimulatedDevice.StartPose.Position, 25f, 40f));
        _rig.App.Step(30);

        _rig.Module.CancelPlacement();
        _rig.App.Step(2);

        Assert.False(placed.InstantiatedObject == null);
        Assert.True(Vector3.Distance(position, placed.InstanceTransform.Position) < 1e-4f, $"{placed.InstanceTransform.Position} is not back at {position}");
        // A quaternion and its negative describe the same rotation, so the size of the dot product
        // is compared; a value near 1 means the same orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, placed.InstanceTransform.Rotation)) > 0.9999f);
        Assert.Null(placed.InstanceTransform.Parent);
        Assert.Equal([placed], ARObjectsManager.ARModelTrackables);
        Assert.False(placed.SelectInteractable!.InAir);
    }

    [Fact]
    public void A_recolour_that_cannot_load_leaves_the_piece_as_it_was_and_deletes_nothing()
    {
        var placed = _rig.PlacePiece(FirstOf("Chairs"));
        var diffuse = placed.AddressableAssets.DiffuseID;
        // The texture object is kept as well as its ID, because the ID could stay the same while
        // the material had already been changed.
        var body = placed.Appearance!.objectMeshes[0].SharedMaterial!.GetTexture("_MainTex");

        // a colour the catalogue lists but the content does not hold
        var ghost = new Models.Furniture(placed.ItemID + "Ghost", "Grey", "Chairs", "Ghost chair");
        ((List<Models.Furniture>)BaseModuleAPI.FetchedFurnitureList!).Add(ghost);
        _rig.Module.RecolorCurrentObject(ghost.ItemID);
        // The recolour is not awaited, so the notice becoming visible is taken as the sign that it
        // has failed.
        _rig.StepUntil(() => _rig.Toast.Alpha > 0f, "the recolour's failure notice");
        _rig.App.Step(2);

        Assert.True(placed.InstantiatedObject!.ActiveSelf, "the hidden piece is shown again");
        Assert.Equal(diffuse, placed.AddressableAssets.DiffuseID);
        Assert.Same(body, placed.Appearance.objectMeshes[0].SharedMaterial!.GetTexture("_MainTex"));
        // A failed recolour shows the notice but does not raise the load error that a failed pick
        // raises.
        Assert.Equal(0, _rig.Module.LoadErrors);
        Assert.Equal([placed], ARObjectsManager.ARModelTrackables);
        Assert.Contains(_rig.App.Log.Texts(LogLevel.Error), e => e.Contains(ghost.ItemID));
    }

    [Fact]
    public void A_recolour_gives_the_piece_the_other_variant_s_textures()
    {
        // Finds a chair that comes in more than one variant. Variants share name and category and
        // differ in ItemID; the count includes the chair itself, hence more than 1.
        var first = BaseModuleAPI.FetchedFurnitureList!.First(f => f.Category == Models.Enums.FurnitureCategory.Chairs &&
            BaseModuleAPI.FetchedFurnitureList!.Count(o => o.Name == f.Name && o.Category == f.Category) > 1);
        var other = BaseModuleAPI.FetchedFurnitureList!.First(f => f.Name == first.Name && f.Category == first.Category && f.ItemID != first.ItemID);
        var placed = _rig.PlacePiece(first.ItemID);

        _rig.Module.RecolorCurrentObject(other.ItemID);
        // The diffuse ID switching to the other variant marks the end of the recolour.
        _rig.StepUntil(() => placed.AddressableAssets.DiffuseID == other.TexturesSourceBase[0], "the recolour");
        _rig.App.Step();

        Assert.True(placed.InstantiatedObject!.ActiveSelf);
        // The wait above only looked at the diffuse map, so the metal map at index 2 shows that
        // the rest of the set was changed too.
        Assert.Equal(other.TexturesSourceBase[2], placed.AddressableAssets.MetalID);
        Assert.Empty(_rig.App.Log.Texts(LogLevel.Error));
    }
}
