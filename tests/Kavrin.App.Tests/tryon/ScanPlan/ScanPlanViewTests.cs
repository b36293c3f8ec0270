using System.Numerics;
using AR;
using Kavrin.App.Scenes;
using Kavrin.App.ScanPlan;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Kavrin.Engine.AR;
using Kavrin.Engine.Input;
using Module2;

namespace Kavrin.App.Tests.TryOn.ScanPlan;

/// <summary>
/// "Plan this room" in the headless try-on: the simulated room scanned by a walk round it, two chairs placed,
/// the question asked before the planner's room is replaced, and the planner opened on the scanned room.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class ScanPlanViewTests : IDisposable
{
    // what a wall or a piece may be off by, metres
    private const float Tolerance = 0.1f;

    private readonly TryOnApp _tryOn = new();

    public void Dispose()
    {
        _tryOn.World.Scenes.UnloadScene(SceneNames.Module2);
        _tryOn.Dispose();
    }

    private ScanPlanView View => _tryOn.World.FindObjectOfType<ScanPlanView>()!;

    private RoomStore Store => new(_tryOn.World.DataDirectory);

    [Fact]
    public void The_scanned_room_becomes_a_new_room_only_after_yes_the_planners_room_stays_and_the_planner_opens_on_the_new_one()
    {
        // the planner's kept room: the default one with a bed in it
        var before = new RoomFile(Module2Scene.DefaultCorners, [new RoomPiece("Bed01_Grey", Vector3.Zero, 90f, Hidden: false)]);
        Assert.True(Store.TrySave(before, out var error), error);
        var kept = File.ReadAllBytes(Store.FilePath);
        var chairs = ScanWithTwoChairs();

        _tryOn.App.Tap("planThisRoomButton");
        Assert.True(View.IsAsking);
        Assert.Equal(ScanPlanView.MessageFor(View.Pending!), View.planRoomMessage!.Value);
        _tryOn.App.Tap("planRoomCancelButton");
        Assert.False(View.IsAsking);
        Assert.Single(new RoomLibrary(_tryOn.World.DataDirectory).Rooms);

        _tryOn.App.Tap("planThisRoomButton");
        _tryOn.App.Tap("planRoomConfirmButton");
        Assert.Equal(kept, File.ReadAllBytes(Store.FilePath));
        var library = new RoomLibrary(_tryOn.World.DataDirectory);
        Assert.Equal(2, library.Rooms.Count);
        Assert.Equal(ScannedRoomHandover.RoomName, library.Last.Name);
        var read = RoomFileReader.Read(File.ReadAllBytes(library.PathOf(library.Last)));
        Assert.Equal(RoomReadStatus.Read, read.Status);
        var room = read.Room!;

        // the simulated room is square to the AR world and centred on its origin, as the planner's room is on its own
        Assert.Equal(4, room.Corners.Count);
        var (min, max) = (room.Corners.Aggregate(Vector3.Min), room.Corners.Aggregate(Vector3.Max));
        Assert.InRange(max.X - min.X - RoomWallsBuilder.WallWidth, VirtualRoom.Width - Tolerance, VirtualRoom.Width + Tolerance);
        Assert.InRange(max.Z - min.Z - RoomWallsBuilder.WallWidth, VirtualRoom.Depth - Tolerance, VirtualRoom.Depth + Tolerance);
        Assert.Equal(chairs.Count, room.Pieces.Count);
        foreach (var (chair, piece) in chairs.Zip(room.Pieces))
        {
            Assert.Equal(chair.Item, piece.ItemID);
            Assert.True(Vector3.Distance(chair.Position, piece.Position) < Tolerance, $"{piece.ItemID} stands at {piece.Position}, it stood at {chair.Position}");
            Assert.InRange(MathF.Abs(((piece.Yaw - chair.Yaw + 540f) % 360f) - 180f), 0f, 1f);
        }

        _tryOn.StepUntil(() => _tryOn.World.Scenes.IsLoaded(SceneNames.Module2) && !_tryOn.World.Scenes.IsLoaded(SceneNames.Module1), "the planner");
        var keeper = _tryOn.World.FindObjectOfType<RoomKeeper>()!;
        Assert.Equal(room.Corners, keeper.keyPoints.Select(p => p.Position with { Y = 0f }));
    }

    [Fact]
    public void A_room_kept_by_a_newer_version_stays_as_it_is_beside_the_scanned_room()
    {
        ScanWithTwoChairs();
        Directory.CreateDirectory(Path.GetDirectoryName(Store.FilePath)!);
        const string newer = """{"version": 99, "corners": [], "pieces": []}""";
        File.WriteAllText(Store.FilePath, newer);

        _tryOn.App.Tap("planThisRoomButton");
        _tryOn.App.Tap("planRoomConfirmButton");

        Assert.Equal(newer, File.ReadAllText(Store.FilePath));
        Assert.Equal(ScannedRoomHandover.RoomName, new RoomLibrary(_tryOn.World.DataDirectory).Last.Name);
    }

    [Fact]
    public void Before_any_floor_is_found_planning_is_refused_in_words()
    {
        View.PlanThisRoom();

        Assert.False(View.IsAsking);
        Assert.StartsWith("Scan more of the floor first", View.notice!.Shown);
    }

    [Fact]
    public void Esc_takes_the_question_back_and_stays_in_the_try_on()
    {
        ScanWithTwoChairs();
        _tryOn.App.Tap("planThisRoomButton");

        _tryOn.Press(Key.Escape);
        _tryOn.App.Step(2);

        Assert.False(View.IsAsking);
        Assert.True(_tryOn.World.Scenes.IsLoaded(SceneNames.Module1));
        Assert.Equal(2, ARObjectsManager.ARModelTrackables.Count);
        Assert.False(File.Exists(Store.FilePath), "nothing is written without a yes");
    }

    /// <summary>
    /// Places two chairs from where the camera starts, then walks the room as a user scanning it would: a turn on
    /// the spot, to the middle, a look at the strip of floor between the sofa and the platform, and a turn there.
    /// The chairs as they stand: item, position and yaw.
    /// </summary>
    private List<(string Item, Vector3 Position, float Yaw)> ScanWithTwoChairs()
    {
        _tryOn.ScanRoom();
        _tryOn.PlaceChair();
        _tryOn.Look(-25f);
        _tryOn.PlaceChair();

        var start = SimulatedDevice.StartPose.Position;
        var middle = start with { Z = 0f };
        var strip = start with { Z = 0.63f };
        var path = new DevicePath()
            .Go(start, start, 0f, -360f, 96)
            .Go(start, middle, 0f, 0f, 32)
            .Go(middle, middle, 0f, 90f, 24)
            .Go(middle, strip, 90f, 90f, 34)
            .Go(strip, strip, 90f, 450f, 96);
        _tryOn.Device.FollowPath(path.Poses);
        _tryOn.App.Run(path.Seconds + 1.0);

        return [.. ARObjectsManager.ARModelTrackables.Select(m => (m.ItemID!, m.InstanceTransform!.Position, Kavrin.Engine.Core.EulerAngles.FromQuaternion(m.InstanceTransform.Rotation).Y))];
    }
}
