using System.Collections;
using System.Globalization;
using System.Numerics;
using AR;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Kavrin.Engine.Routines;
using Module2;
using static Models.Enums;

namespace Kavrin.App.Tests.Planner.Storage;

/// <summary>
/// A kept room of ten pieces while they come back one by one (let through a few frames apart), edited
/// all the while: undo and redo never hide a piece for having arrived after a step, and the file only ever
/// holds rooms the user made.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class RoomReloadTests : IDisposable
{
    // ten items, so each kept piece is known by its item; the sofa is the one a kill once lost
    private static readonly string[] Items =
    [
        "Sofa02_Blue", "Chair01_Borrow", "Chair02_Grey", "Chair03_White", "Chair04_Black",
        "Nightstand01_White", "Nightstand02_Brown", "Nightstand03_White", "Table01_Borrow", "Table02_Black",
    ];

    private static readonly Vector3[] Corners = [new(-2.2f, 0f, -1.9f), new(2.2f, 0f, -1.9f), new(2.2f, 0f, 1.9f), new(-2.2f, 0f, 1.9f)];

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kavrin-reload-" + Guid.NewGuid().ToString("N"));

    public RoomReloadTests()
    {
        Directory.CreateDirectory(Path.Combine(_data, RoomStore.FolderName));
        File.WriteAllBytes(Path.Combine(_data, RoomStore.FolderName, RoomStore.FileName), RoomFileWriter.ToBytes(Kept));
    }

    /// <summary>The ten pieces along the walls, each turned its own way, none hidden; the middle of the room is left free.</summary>
    private static RoomFile Kept { get; } = new(
        Corners,
        [.. Items.Select((id, i) => new RoomPiece(id, Spot(i), i * 36f, Hidden: false))]);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static Vector3 Spot(int i) => i < 8
        ? new((i % 4) switch { 0 => -1.7f, 1 => -1.0f, 2 => 1.0f, _ => 1.7f }, 0f, i < 4 ? -1.35f : 1.35f)
        : new(i == 8 ? -1.7f : 1.7f, 0f, 0f);

    // each kept piece's model is let through a few frames after the one before, so they come back one by one
    private const int FramesApart = 4;

    private static void OneByOne(World world)
    {
        var turns = 0;
        world.Assets.Admission = async (kind, _) =>
        {
            if (kind != AssetKind.Model)
            {
                return;
            }

            var frames = Interlocked.Increment(ref turns) * FramesApart;
            for (var i = 0; i < frames; i++)
            {
                await world.SynchronizationContext.NextFrame();
            }
        };
    }

    private static int Arrived => ARObjectsManager.ARModelTrackables.Count(m => m != null && Items.Contains(m.ItemID));

    private static Vector3[] CornersOf(PlannerApp planner) => [.. planner.Keeper.keyPoints.Select(p => p.Position)];

    private RoomFile OnDisk()
    {
        var read = RoomFileReader.Read(File.ReadAllBytes(Path.Combine(_data, RoomStore.FolderName, RoomStore.FileName)));
        Assert.True(read.Status == RoomReadStatus.Read, read.Problem);
        return read.Room!;
    }

    /// <summary>Waits until <paramref name="count"/> kept pieces are in the registry, while the rest are still on their way.</summary>
    private static void AwaitArrived(PlannerApp planner, int count)
    {
        planner.StepUntil(() => Arrived >= count, $"{count} kept pieces back");
        Assert.True(count == Items.Length || planner.Keeper.IsRestoring, $"all pieces were back before the moment wanted ({count} of {Items.Length})");
    }

    /// <summary>
    /// The files as a kill leaves them right after a drag made while most pieces were still on their way: the
    /// next start undoes that drag, and every kept piece stays shown, in the scene and in the file.
    /// </summary>
    [Fact]
    public void A_history_written_while_the_pieces_came_back_hides_none_of_them_after_a_restart()
    {
        var rooms = Path.Combine(_data, RoomStore.FolderName);
        var history = Path.Combine(rooms, "current.history.json");
        Vector3[] dragged;
        (byte[] Room, byte[] History) killed;
        using (var first = new PlannerApp(dataDirectory: _data, prepare: OneByOne))
        {
            AwaitArrived(first, 2);
            PlanGestures.DragCorner(first);
            dragged = CornersOf(first);
            Assert.True(first.Keeper.IsRestoring, "every piece was back before the drag's step was kept");
            killed = (File.ReadAllBytes(Path.Combine(rooms, RoomStore.FileName)), File.ReadAllBytes(history));
        }

        File.WriteAllBytes(Path.Combine(rooms, RoomStore.FileName), killed.Room);
        File.WriteAllBytes(history, killed.History);
        using var second = new PlannerApp(dataDirectory: _data, prepare: OneByOne);
        Assert.Equal(dragged, CornersOf(second));
        Assert.Equal(1, second.History.PastCount);
        AwaitArrived(second, 4);
        second.History.GetPreviousState();
        second.AwaitRestored();

        Assert.Equal(Corners, CornersOf(second));
        Assert.Equal(Items.Order(), ARObjectsManager.ARModelTrackablesActive!.Select(p => p.ItemID!).Order());
        Assert.DoesNotContain(OnDisk().Pieces, p => p.Hidden);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(9)]
    public void A_drag_while_the_pieces_come_back_then_undo_and_redo_leave_all_ten_shown_in_the_scene_and_in_the_file(int arrivedBeforeTheDrag)
    {
        using var planner = new PlannerApp(dataDirectory: _data, prepare: OneByOne);
        AwaitArrived(planner, arrivedBeforeTheDrag);

        // the step is recorded as the finger goes down; more pieces arrive before the undo
        PlanGestures.DragCorner(planner);
        var dragged = CornersOf(planner);
        Assert.NotEqual(Corners[1], dragged[1]);
        AwaitArrived(planner, Math.Min(arrivedBeforeTheDrag + 2, Items.Length));
        planner.History.GetPreviousState();
        planner.App.Step(2);
        Assert.Equal(Corners, CornersOf(planner));

        planner.AwaitRestored();
        planner.History.GetNextState();
        planner.App.Step(2);
        Assert.Equal(dragged, CornersOf(planner));
        Assert.Equal(dragged, OnDisk().Corners);
        planner.History.GetPreviousState();
        planner.App.Step(2);

        var pieces = ARObjectsManager.ARModelTrackables;
        Assert.Equal(Items.Order(), pieces.Select(p => p.ItemID).Order());
        Assert.All(pieces, p => Assert.True(p.InstantiatedObject!.ActiveSelf, $"{p.ItemID} is hidden in the scene"));
        // untouched, every piece is written exactly as it was read, with an id of its own for the kept history
        var file = OnDisk();
        Assert.Equal(Corners, file.Corners);
        Assert.Equal(Kept.Pieces.OrderBy(p => p.ItemID, StringComparer.Ordinal), file.Pieces.Select(p => p with { Id = 0 }).OrderBy(p => p.ItemID, StringComparer.Ordinal));
        Assert.Equal(file.Pieces.Count, file.Pieces.Select(p => p.Id).Where(id => id > 0).Distinct().Count());
    }

    [Fact]
    public void Every_version_written_while_the_pieces_come_back_and_the_user_drags_places_undoes_and_redoes_is_a_room_the_user_made()
    {
        using var planner = new PlannerApp(dataDirectory: _data, prepare: OneByOne);
        var written = new List<(int Frame, RoomFile Room)>();
        planner.Keeper.store!.Saved += room => written.Add((planner.World.Time.FrameCount, room));
        var watch = new GameObject(planner.World, "RoomWatch").AddComponent<RoomWatch>();
        watch.look = () => Made(planner);

        AwaitArrived(planner, 1);
        PlanGestures.DragCorner(planner);
        var once = CornersOf(planner);
        AwaitArrived(planner, 3);
        planner.History.GetPreviousState();
        planner.App.Step(2);
        AwaitArrived(planner, 4);
        planner.History.GetNextState();
        planner.App.Step(2);

        // a piece of the user's own joins while the kept ones still arrive, and is undone and redone
        planner.Place("Chair05_Borrow", FurnitureCategory.Chairs);
        planner.History.GetPreviousState();
        planner.App.Step(2);
        planner.History.GetNextState();
        planner.App.Step(2);
        PlanGestures.DragCorner(planner);
        planner.History.GetPreviousState();
        planner.App.Step(2);
        planner.History.GetNextState();
        planner.App.Step(2);
        planner.AwaitRestored();
        planner.History.GetPreviousState();
        planner.App.Step(2);
        planner.Controller.BackToMenu();
        planner.App.Step(2);

        Assert.True(written.Count >= 6, $"only {written.Count} versions were written");
        foreach (var (frame, room) in written)
        {
            var version = Describe(room.Corners, [.. room.Pieces.Select(p => (p.ItemID, p.Position, p.Yaw, p.Hidden))]);
            Assert.True(
                watch.Seen.Any(s => s.Frame <= frame && s.Room.Matches(version)),
                $"the room written at frame {frame} was never made by the user:\n{version}\nthe last one made before it:\n{watch.Seen.LastOrDefault(s => s.Frame <= frame).Room}");
        }

        // and the last one is the room as the user left it: the ten kept pieces and the chair, the corners as dragged once
        var last = written[^1].Room;
        Assert.Equal(Items.Append("Chair05_Borrow").Order(StringComparer.Ordinal), last.Pieces.Select(p => p.ItemID).Order(StringComparer.Ordinal));
        Assert.DoesNotContain(last.Pieces, p => p.Hidden);
        Assert.Equal(once, last.Corners);
    }

    /// <summary>
    /// The room as the user has made it: the corners as they stand, the ten kept pieces as they were read (the
    /// user never hides or moves one here), and the user's own pieces as they stand, hidden or shown.
    /// </summary>
    private static MadeRoom Made(PlannerApp planner)
    {
        var pieces = new List<(string, Vector3, float, bool)>();
        pieces.AddRange(Kept.Pieces.Select(p => (p.ItemID, p.Position, p.Yaw, p.Hidden)));
        foreach (var model in ARObjectsManager.ARModelTrackables)
        {
            if (model != null && !Items.Contains(model.ItemID) && model.InstantiatedObject is { } shown && shown != null)
            {
                pieces.Add((model.ItemID!, model.InstanceTransform!.Position, model.InstanceTransform.EulerAnglesWorld.Y, !shown.ActiveSelf));
            }
        }

        return Describe(CornersOf(planner), pieces);
    }

    private static MadeRoom Describe(IReadOnlyList<Vector3> corners, List<(string Item, Vector3 Position, float Yaw, bool Hidden)> pieces) =>
        new([.. corners], [.. pieces.OrderBy(p => p.Item, StringComparer.Ordinal).ThenBy(p => p.Position.X).ThenBy(p => p.Position.Z)]);

    private sealed record MadeRoom(Vector3[] Corners, (string Item, Vector3 Position, float Yaw, bool Hidden)[] Pieces)
    {
        public bool Matches(MadeRoom other) =>
            Corners.Length == other.Corners.Length && Corners.Zip(other.Corners).All(c => Vector3.Distance(c.First, c.Second) < 1e-5f)
            && Pieces.Length == other.Pieces.Length
            && Pieces.Zip(other.Pieces).All(p => p.First.Item == p.Second.Item && p.First.Hidden == p.Second.Hidden
                && Vector3.Distance(p.First.Position, p.Second.Position) < 1e-4f && MathF.Abs(MathF.IEEERemainder(p.First.Yaw - p.Second.Yaw, 360f)) < 0.01f);

        public override string ToString() =>
            $"corners {string.Join(" ", Corners.Select(c => $"({c.X.ToString(CultureInfo.InvariantCulture)}, {c.Z.ToString(CultureInfo.InvariantCulture)})"))}\n"
            + string.Join("\n", Pieces.Select(p => $"  {p.Item} at {p.Position} turned {p.Yaw.ToString(CultureInfo.InvariantCulture)}{(p.Hidden ? " hidden" : "")}"));
    }

    /// <summary>Looks at the room at the end of every frame, after it was drawn.</summary>
    private sealed class RoomWatch : Behaviour
    {
        public Func<MadeRoom>? look;

        public List<(int Frame, MadeRoom Room)> Seen { get; } = [];

        protected override void Start() => StartRoutine(Watch());

        private IEnumerator Watch()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                if (look is not null)
                {
                    Seen.Add((World.Time.FrameCount, look()));
                }
            }
        }
    }
}
