/*
 * Checks that undo steps outlive the planner that made them. A test edits a room in one planner,
 * disposes it, and opens a second on the same folder, which must undo and redo as the first would
 * have. What a user would see is reduced to a comparable value of corners and pieces, and checks
 * wait for it over several frames. Other tests overrun the limit on steps, or spoil the history
 * file between the two planners and expect the room to open with an empty history.
 */
using System.Numerics;
using AR;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Module2;
using static Models.Enums;

namespace Kavrin.App.Tests.Planner.Storage;

/// <summary>
/// The undo history kept beside the room file: a planner opened later on the same data folder undoes what an
/// earlier one did, at most 200 steps are kept, and a history that is damaged, cut short or from another room
/// is set aside while the room opens as the room file has it.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class KeptHistoryTests : IDisposable
{
    /// <summary>
    /// One folder per test case, as xUnit builds the class anew for each; the two planners of a
    /// test share it, and nothing else carries the history between them.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kavrin-history-" + Guid.NewGuid().ToString("N"));

    public KeptHistoryTests() => Directory.CreateDirectory(_data);

    /// <summary>
    /// The ways a history file is spoilt; the theory below turns each into an edit of the file's
    /// text.
    /// </summary>
    public enum Damage
    {
        CutShort,
        NotJson,
        AnotherRoom,
        TurnThatIsNoRotation,
        DoorInAWallTheStepHasNot,
        MoreStepsThanKept,
        WallsThatCross,
    }

    private string RoomsFolder => Path.Combine(_data, RoomStore.FolderName);

    private string HistoryPath => Path.Combine(RoomsFolder, "current.history.json");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // the room as the user sees it: corners, and the pieces shown by id, item and place
    private static (Vector3[] Corners, (int, string, Vector3)[] Pieces) Seen(PlannerApp planner)
    {
        // A deleted piece can still be in the snapshot without being shown, so only shown pieces
        // in the room count. They are sorted by id, because the order in the snapshot is not part
        // of what is seen.
        var now = planner.History.Snapshot();
        return ([.. now.KeyPointPosition], [.. now.Pieces.Where(p => p.Shown && p.InRoom).Select(p => (p.Id, p.Item, Round(p.Position))).OrderBy(p => p.Id)]);
    }

    /// <summary>
    /// Pieces are compared for exact equality, so small differences are rounded off first: 1.234
    /// becomes 1.23.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    private static void AssertSeen((Vector3[] Corners, (int, string, Vector3)[] Pieces) expected, PlannerApp planner, string what)
    {
        // Steps frames until the two agree instead of comparing once, since an undo may first have
        // to load a piece again.
        planner.StepUntil(() => Same(expected, Seen(planner)), what);
    }

    /// <summary>
    /// `Zip` stops at the shorter list, so without the length check a room with an extra corner
    /// would pass. Corners may differ by less than 0.01; pieces have to match in id, item and
    /// rounded place.
    /// </summary>
    private static bool Same((Vector3[] Corners, (int, string, Vector3)[] Pieces) a, (Vector3[] Corners, (int, string, Vector3)[] Pieces) b) =>
        a.Corners.Zip(b.Corners).All(c => Vector3.Distance(c.First, c.Second) < 0.01f) && a.Corners.Length == b.Corners.Length && a.Pieces.SequenceEqual(b.Pieces);

    private static void PickUp(PlannerApp planner, AR.Models.ARObjectModel piece)
    {
        // Aims 0.3 above the piece's position, to hit its body and not the floor at its foot. The
        // wait then makes sure that this piece was picked up and can be put down again.
        planner.App.Tap(PlanGestures.Screen(planner, piece.InstanceTransform!.Position + new Vector3(0f, 0.3f, 0f)));
        planner.StepUntil(() => planner.Controller.PlacingObject == piece && planner.View.arPlacementButton!.Interactable, "the piece to be placeable");
    }

    [Fact]
    public void A_planner_opened_later_on_the_same_folder_undoes_every_edit_of_the_first_and_redoes_them()
    {
        var seen = new List<(Vector3[] Corners, (int, string, Vector3)[] Pieces)>();
        using (var first = new PlannerApp(dataDirectory: _data))
        {
            // The untouched room comes first, so `seen[i]` is the room after edit i. Five edits
            // follow, giving six entries and five steps in the past.
            seen.Add(Seen(first));
            var chair = first.Place("Chair01_Borrow", FurnitureCategory.Chairs);
            first.App.Step(2);
            seen.Add(Seen(first));

            // the chair moved aside, then another placed where it stood, a corner dragged and the first chair deleted
            PickUp(first, chair);
            var from = PlanGestures.Screen(first, chair.InstanceTransform!.Position);
            // Moves the chair aside on screen over 12 frames; the move becomes an edit only when
            // Enter puts the chair down.
            first.App.Drag(from, from + new Vector2(-80f, 0f), frames: 12);
            first.StepUntil(() => first.View.arPlacementButton!.Interactable, "the chair to be placeable aside");
            first.Press(Key.Enter);
            first.App.Step(3);
            seen.Add(Seen(first));
            first.Place("Chair02_Grey", FurnitureCategory.Chairs);
            first.App.Step(2);
            seen.Add(Seen(first));
            PlanGestures.DragCorner(first);
            seen.Add(Seen(first));
            PickUp(first, chair);
            first.Press(Key.Delete);
            first.App.Step(3);
            seen.Add(Seen(first));
            Assert.Equal(seen.Count - 1, first.History.PastCount);
        }

        Assert.True(File.Exists(HistoryPath));
        using var second = new PlannerApp(dataDirectory: _data);
        second.AwaitRestored();
        // All five steps are in the past and none in the future, as nothing had been undone when
        // the first planner closed.
        Assert.Equal((seen.Count - 1, 0), (second.History.PastCount, second.History.FutureCount));
        AssertSeen(seen[^1], second, "the room as the first planner left it");

        // the deleted chair is not in the room file: its undo loads it again where it stood
        for (var i = seen.Count - 2; i >= 0; i--)
        {
            second.Press(Key.Z, control: true);
            AssertSeen(seen[i], second, $"the room before edit {i + 1}");
        }

        // Walks forward again from the untouched room, so the steps undone must have been kept for
        // redo.
        for (var i = 1; i < seen.Count; i++)
        {
            second.Press(Key.Y, control: true);
            AssertSeen(seen[i], second, $"the room after edit {i}");
        }
    }

    [Fact]
    public void Only_the_last_200_steps_are_kept_in_the_planner_and_beside_the_room()
    {
        Vector3 oldestKept;
        using (var planner = new PlannerApp(dataDirectory: _data))
        {
            var corner = planner.History.keyPoints[1];
            var steps = new List<Vector3>();
            for (var i = 0; i < UserStepHistory.MaxSteps + 5; i++)
            {
                // Noted before the state is saved and the corner moved, so `steps[k]` is where the
                // corner stands in the k-th saved step.
                steps.Add(corner.Position);
                planner.History.SaveState();
                corner.Position += new Vector3(0.02f, 0f, 0f);
            }

            planner.App.Step(2);
            Assert.Equal(UserStepHistory.MaxSteps, planner.History.PastCount);
            // With 205 steps saved and 200 kept, numbers 0 to 4 are dropped. The oldest left is
            // `steps[5]`, where the corner has moved five times 0.02, or 0.1.
            oldestKept = steps[5];
            Assert.Equal(oldestKept, planner.History.PastSteps[0].KeyPointPosition[1]);
        }

        var kept = HistoryFileReader.Read(File.ReadAllBytes(HistoryPath), out var problem);
        Assert.True(kept is not null, problem);
        Assert.Equal(UserStepHistory.MaxSteps, kept.Past.Count);

        using var again = new PlannerApp(dataDirectory: _data);
        Assert.Equal(UserStepHistory.MaxSteps, again.History.PastCount);
        // Three undos more than there are steps: the extra ones must do nothing and leave the room
        // at the oldest step.
        for (var i = 0; i < UserStepHistory.MaxSteps + 3; i++)
        {
            again.History.GetPreviousState();
        }

        again.App.Step(2);
        Assert.Equal(oldestKept, again.History.keyPoints[1].Position);
    }

    [Theory]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.NotJson)]
    [InlineData(Damage.AnotherRoom)]
    [InlineData(Damage.TurnThatIsNoRotation)]
    [InlineData(Damage.DoorInAWallTheStepHasNot)]
    [InlineData(Damage.MoreStepsThanKept)]
    [InlineData(Damage.WallsThatCross)]
    public void A_history_that_is_damaged_or_belongs_to_another_room_is_set_aside_and_the_room_opens_as_it_is(Damage damage)
    {
        (Vector3[] Corners, (int, string, Vector3)[] Pieces) room;
        using (var first = new PlannerApp(dataDirectory: _data))
        {
            // the drag's step holds the chair
            first.Place("Chair01_Borrow", FurnitureCategory.Chairs);
            // Lets the placing settle before the corner is dragged, so the past holds two steps,
            // one for each edit.
            first.App.Step(2);
            PlanGestures.DragCorner(first);
            room = Seen(first);
        }

        var text = File.ReadAllText(HistoryPath);
        // Each case spoils one thing. A `w` of 2 cannot belong to a unit rotation, and the old
        // number stays behind under a name of its own so that the JSON still parses. For too many
        // steps, 200 copies of the first step go in front of the two already there, making 202.
        File.WriteAllText(HistoryPath, damage switch
        {
            Damage.CutShort => text[..(text.Length / 2)],
            Damage.NotJson => "this is no history",
            Damage.AnotherRoom => text.Replace("\"room\":{\"corners\":[{\"x\":", "\"room\":{\"corners\":[{\"x\":1", StringComparison.Ordinal),
            Damage.TurnThatIsNoRotation => text.Replace("\"w\":", "\"w\":2,\"ignored\":", StringComparison.Ordinal),
            Damage.WallsThatCross => CrossedFirstStep(text),
            Damage.DoorInAWallTheStepHasNot => text.Replace("\"openings\":[]", "\"openings\":[{\"ItemID\":\"Door01\",\"wall\":9,\"offset\":1}]", StringComparison.Ordinal),
            _ => text.Replace("\"past\":[", "\"past\":[" + string.Concat(Enumerable.Repeat(FirstStep(text) + ",", UserStepHistory.MaxSteps)), StringComparison.Ordinal),
        });
        // `Replace` returns the text unchanged when it finds nothing, so a change in how the
        // history is written would otherwise leave the file whole without notice.
        Assert.NotEqual(text, File.ReadAllText(HistoryPath));

        using var second = new PlannerApp(dataDirectory: _data);
        second.AwaitRestored();
        AssertSeen(room, second, "the room as its file has it");
        Assert.Equal((0, 0), (second.History.PastCount, second.History.FutureCount));
        Assert.Contains(second.App.Log.Texts(LogLevel.Warning), w => w.Contains("undo history", StringComparison.Ordinal) && w.Contains("the room opens as it is", StringComparison.Ordinal));
        // The spoilt file is kept under a new name beside the room, and exactly once.
        Assert.Single(Directory.GetFiles(RoomsFolder, "current.history.json.corrupt*"));

        // the planner goes on keeping a history of its own beside the room
        PlanGestures.DragCorner(second);
        var kept = HistoryFileReader.Read(File.ReadAllBytes(HistoryPath), out var problem);
        Assert.True(kept is not null, problem);
        // Just the new drag is there; no step of the spoilt history has found its way back.
        Assert.Single(kept.Past);
    }

    // the first step's first two corners swapped, so its walls cross
    private static string CrossedFirstStep(string text)
    {
        var history = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        var corners = history["past"]![0]!["corners"]!.AsArray();
        // A JSON node that already has a parent cannot be put in a second place, so both corners
        // are cloned before they are swapped. With four corners, A B C D becomes B A C D, whose
        // walls A to C and D to B are the diagonals and cross.
        var first = corners[0]!.DeepClone();
        corners[0] = corners[1]!.DeepClone();
        corners[1] = first;
        return history.ToJsonString();
    }

    // the first step of the past, as written
    private static string FirstStep(string text)
    {
        // Points just past the opening bracket, where the first step's brace is expected. The past
        // must hold at least one step, since the loop returns as soon as the depth is 0.
        var start = text.IndexOf("\"past\":[", StringComparison.Ordinal) + "\"past\":[".Length;
        var depth = 0;
        for (var i = start; i < text.Length; i++)
        {
            // Counts braces: for `{"a":{}}` the depth goes 1, 2, 1, 0, and the step ends at the
            // brace that brings it back to 0. Braces inside strings are counted too, so the step's
            // texts must not hold unpaired ones.
            depth += text[i] == '{' ? 1 : text[i] == '}' ? -1 : 0;
            if (depth == 0)
            {
                return text[start..(i + 1)];
            }
        }

        throw new InvalidOperationException("no step in the past");
    }
}
