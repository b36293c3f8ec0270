/*
 * Runs one scripted session on a bed: pick up, drag, twist, recolour, put down and delete, once
 * for a bed loaded from a room file and once for a bed placed by hand. OpenWithBed brings both
 * starts to the same point, so the steps after it do not depend on which one ran. It also sets
 * _planner, which the other helpers read, so it has to be called first. After each commit the live
 * piece is compared with the room file as read back from disk.
 */
using System.Numerics;
using AR;
using AR.Models;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Rendering;
using Module2;

namespace Kavrin.App.Tests.Planner.Storage;

/// <summary>A piece the planner brought back from the room file is worked on exactly like one placed in this session, and the file follows both.</summary>
[Collection(AppSingletons.Name)]
public sealed class RestoredPieceTests : IDisposable
{
    /// <summary>
    /// Carries neither sizes nor openings, so the bed has to come back from its ItemID, position,
    /// yaw and hidden flag alone.
    /// </summary>
    private const string KeptRoom =
        """{"version":1,"corners":[{"x":-2.2,"y":0,"z":-1.9},{"x":2.2,"y":0,"z":-1.9},{"x":2.2,"y":0,"z":1.9},{"x":-2.2,"y":0,"z":1.9}],"pieces":[{"ItemID":"Bed01_Grey","position":{"x":0,"y":0,"z":0},"yaw":0,"hidden":false}]}""";

    /// <summary>
    /// xUnit builds a new instance for each theory row, so the GUID keeps the hand-placed run from
    /// finding the room file of the restored one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kavrin-restored-" + Guid.NewGuid().ToString("N"));
    private PlannerApp _planner = null!;

    public void Dispose()
    {
        // The planner is closed before its directory is deleted; the null check covers a test that
        // failed before OpenWithBed assigned the field.
        _planner?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>The planner with the grey bed in the middle of the room: kept from an earlier run, or placed now.</summary>
    private ARObjectModel OpenWithBed(bool restored)
    {
        Directory.CreateDirectory(Path.Combine(_data, RoomStore.FolderName));
        if (restored)
        {
            // Has to be on disk before the planner is constructed below with this directory.
            File.WriteAllText(Path.Combine(_data, RoomStore.FolderName, RoomStore.FileName), KeptRoom);
        }

        _planner = new PlannerApp(dataDirectory: _data);
        if (restored)
        {
            // Pieces arrive some frames after construction, so the list is read only after this
            // wait.
            _planner.AwaitRestored();
            return Assert.Single(ARObjectsManager.ARModelTrackables);
        }

        var bed = _planner.Place("Bed01_Grey", Models.Enums.FurnitureCategory.Bed);
        // put down where the middle of the view meets the floor, near the middle of the room
        Assert.True(bed.InstanceTransform!.Position.Length() < 0.5f, $"the bed stands at {bed.InstanceTransform.Position}");
        return bed;
    }

    private ARObjectPlacement Placement => _planner.World.FindObjectOfType<ARObjectPlacement>()!;

    /// <summary>
    /// Goes through the real reader, so an assertion sees what the next start would load, and a
    /// refused file fails with the reader's own reason.
    /// </summary>
    private RoomFile Kept()
    {
        var read = RoomFileReader.Read(File.ReadAllBytes(_planner.RoomPath));
        Assert.True(read.Status == RoomReadStatus.Read, read.Problem);
        return read.Room!;
    }

    private Vector2 OnScreen(Vector3 world)
    {
        var p = _planner.Controller.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps the piece in the plan and waits until "Place" takes input.</summary>
    private void PickUp(ARObjectModel piece)
    {
        // Aims 0.3 above the piece's position, at its body rather than at the floor point it
        // stands on.
        _planner.App.Tap(OnScreen(piece.InstanceTransform!.Position + new Vector3(0f, 0.3f, 0f)));
        _planner.StepUntil(() => _planner.Controller.PlacingObject == piece && _planner.View.arPlacementButton!.Interactable, "the restored piece to be placeable");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_is_picked_up_moved_turned_recoloured_placed_again_and_deleted_and_the_file_follows(bool restored)
    {
        var bed = OpenWithBed(restored);
        PickUp(bed);
        Assert.Equal(ARObjectPlacement.State.Ok, Placement.CurrentState);
        var outline = bed.SelectInteractable!.SelectionVisualization!;
        Assert.True(outline.ActiveInHierarchy);
        Assert.True(outline.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Enabled);

        var from = OnScreen(bed.InstanceTransform!.Position);
        _planner.App.Drag(from, from + new Vector2(60f, 0f), frames: 12);
        Assert.True(bed.InstanceTransform.Position.X > 0.2f, $"the bed stands at {bed.InstanceTransform.Position}");
        _planner.App.Twist(OnScreen(bed.InstanceTransform.Position), 200f, 40f, frames: 10);
        var yaw = bed.InstanceTransform.EulerAnglesWorld.Y;
        // The remainder folds the angle into -180 to 180, so a yaw of 350 counts as a turn of 10
        // and fails, while a turn either way can pass.
        Assert.True(MathF.Abs(MathF.IEEERemainder(yaw, 360f)) > 20f, $"the bed is turned by {yaw}°");

        _planner.App.Tap("openButtonObject");
        _planner.App.Step(30);
        _planner.App.Tap("colorDot:Blue");
        // Waits for the button as well as the texture, because the Enter below has to find the
        // piece placeable.
        _planner.StepUntil(() => bed.AddressableAssets.DiffuseID == "Bed01_Blue_Diffuse" && _planner.View.arPlacementButton!.Interactable, "the blue textures");

        _planner.Press(Key.Enter);
        _planner.App.Step(3);
        Assert.Equal(ARObjectPlacement.State.Unknown, Placement.CurrentState);
        Assert.Contains(bed, ARObjectsManager.ARModelTrackables);
        var kept = Assert.Single(Kept().Pieces);
        // Recolouring changes the ItemID that is saved, from Bed01_Grey to Bed01_Blue, not a
        // separate colour entry.
        Assert.Equal("Bed01_Blue", kept.ItemID);
        Assert.True(Vector3.Distance(bed.InstanceTransform.Position, kept.Position) < 1e-4f, $"{kept.Position} is not {bed.InstanceTransform.Position}");
        Assert.Equal(bed.InstanceTransform.EulerAnglesWorld.Y, kept.Yaw, 2);

        PickUp(bed);
        _planner.Press(Key.Delete);
        _planner.App.Step(3);
        // kept aside, hidden, for undo to bring back; out of the room and its file
        Assert.False(bed.InstantiatedObject!.ActiveSelf);
        Assert.Empty(ARObjectsManager.ARModelTrackables);
        Assert.Empty(Kept().Pieces);
    }
}
