using System.Numerics;
using AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.History;

[Collection(AppSingletons.Name)]
public sealed class UserStepHistoryTests
{
    private static readonly Vector3 OneMetre = new(1f, 0f, 0f);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}");

    private static void AssertCorners(HistoryRoom room, params Vector3[] expected)
    {
        for (var i = 0; i < expected.Length; i++)
        {
            AssertNear(expected[i], room.Points[i].Position);
        }
    }

    [Fact]
    public void A_corner_dragged_a_metre_comes_back_on_undo_and_goes_again_on_redo()
    {
        using var room = new HistoryRoom();
        var history = room.History;
        var start = HistoryRoom.DefaultCorners;
        var moved = (Vector3[])start.Clone();
        moved[1] += OneMetre;
        Assert.Same(history, UserStepHistory.Instance);

        // the walls record when the drag starts, so the step is the room before it
        history.SaveState();
        room.Points[1].Position += OneMetre;

        history.GetPreviousState();
        AssertCorners(room, start);
        Assert.Equal((0, 1), (history.PastCount, history.FutureCount));
        Assert.False(room.Buttons.Undo.Interactable);
        Assert.True(room.Buttons.Redo.Interactable);

        history.GetNextState();
        AssertCorners(room, moved);
        Assert.Equal((1, 0), (history.PastCount, history.FutureCount));
        Assert.True(room.Buttons.Undo.Interactable);
        Assert.False(room.Buttons.Redo.Interactable);

        // the redo left a full snapshot of the room before it: undo goes back to the start once more
        history.GetPreviousState();
        AssertCorners(room, start);
    }

    /// <summary>Two presses with a corner moved between them; a step is recorded when it moved 1 cm or more in a straight line.</summary>
    [Theory]
    [InlineData(0, 0f, 0f, false)]
    [InlineData(3, 0.005f, 0f, false)]
    [InlineData(3, 0.006f, 0.006f, false)]
    [InlineData(3, 0.008f, 0.008f, true)]
    [InlineData(2, 0f, 0.012f, true)]
    [InlineData(0, 1f, 0f, true)]
    public void A_second_press_records_a_step_only_when_a_corner_moved_a_centimetre(int corner, float dx, float dz, bool recorded)
    {
        using var room = new HistoryRoom();
        var history = room.History;
        history.SaveState();
        var first = history.LastStep!;

        room.Points[corner].Position += new Vector3(dx, 0f, dz);
        history.SaveState();

        Assert.Equal(recorded ? 2 : 1, history.PastCount);
        var last = history.LastStep!;
        if (!recorded)
        {
            Assert.Same(first, last);
            return;
        }

        // only the corners changed: the new step shows the same pieces
        Assert.Equal(history.ShownIn(first), history.ShownIn(last));
        Assert.NotSame(first.KeyPointPosition, last.KeyPointPosition);
        AssertNear(room.Points[corner].Position, last.KeyPointPosition[corner]);
        AssertNear(HistoryRoom.DefaultCorners[corner], first.KeyPointPosition[corner]);
    }

    /// <summary>
    /// A step is left to redo, and the room matches the last recorded step again because the piece shown in the
    /// undone step was lifted to be moved. A press then records nothing when the corners stay, one step when one
    /// moved; either way the redo step is gone and the redo button is off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Any_press_after_an_undo_drops_the_redo_steps_whether_or_not_it_records(bool cornerMoved)
    {
        using var room = new HistoryRoom();
        var history = room.History;
        history.SaveState();
        var empty = history.LastStep!;
        var piece = room.Ar.NewPiece("Sofa01");
        piece.InitialSetup(new GameObject(room.World, "Stand").Transform, true);
        ARObjectsManager.AddARObject(piece);
        room.Step();

        // same corners, one piece more
        history.SaveState();
        Assert.Equal(2, history.PastCount);
        Assert.Equal(empty.KeyPointPosition, history.LastStep!.KeyPointPosition);
        Assert.Equal([piece], history.ShownIn(history.LastStep!));

        room.Points[0].Position += OneMetre;
        history.GetPreviousState();
        Assert.Equal((1, 1), (history.PastCount, history.FutureCount));
        AssertCorners(room, HistoryRoom.DefaultCorners);
        Assert.True(HistoryRoom.Shown(piece));

        ARObjectsManager.RemoveARObject(piece);
        room.Step();
        if (cornerMoved)
        {
            room.Points[2].Position += new Vector3(0f, 0f, -0.5f);
        }

        history.SaveState();
        Assert.Equal(cornerMoved ? 2 : 1, history.PastCount);
        Assert.Equal(0, history.FutureCount);
        Assert.False(room.Buttons.Redo.Interactable);
        Assert.Same(history.disabledSprite, ((Image)room.Buttons.Redo.TargetGraphic!).Texture);

        // with nothing to redo, redo leaves the room as it is
        var before = room.Points[2].Position;
        history.GetNextState();
        Assert.Equal(before, room.Points[2].Position);
    }

    public enum PieceChange
    {
        Hidden,
        SwappedForAnother,
        Moved2Cm,
        MovedHalfACm,
        Turned10Degrees,
        TurnedAHundredthOfADegree,
    }

    // a step is the whole room: any piece shown, hidden, moved or turned tells it apart, a slip under a centimetre or a tenth of a degree does not
    [Theory]
    [InlineData(PieceChange.Hidden, true)]
    [InlineData(PieceChange.SwappedForAnother, true)]
    [InlineData(PieceChange.Moved2Cm, true)]
    [InlineData(PieceChange.MovedHalfACm, false)]
    [InlineData(PieceChange.Turned10Degrees, true)]
    [InlineData(PieceChange.TurnedAHundredthOfADegree, false)]
    public void A_change_to_any_piece_is_a_new_step_and_undo_puts_it_back(PieceChange change, bool recorded)
    {
        using var room = new HistoryRoom();
        var history = room.History;
        var sofa = room.Place("Sofa01", new Vector3(-1f, 0f, 0f));
        var chair = room.Place("Chair01", new Vector3(1f, 0f, 0f));
        history.SaveState();
        Assert.Equal(3, history.PastCount);
        Assert.Equal([sofa, chair], history.ShownIn(history.LastStep!));
        var (position, rotation) = (sofa.InstanceTransform!.Position, sofa.InstanceTransform.Rotation);

        switch (change)
        {
            case PieceChange.Hidden:
                sofa.InstantiatedObject!.SetActive(false);
                break;
            case PieceChange.SwappedForAnother:
                sofa.InstantiatedObject!.SetActive(false);
                var table = room.Ar.NewPiece("Table01");
                table.InitialSetup(new GameObject(room.World, "Stand").Transform, true);
                ARObjectsManager.AddARObject(table);
                room.Step();
                break;
            case PieceChange.Moved2Cm or PieceChange.MovedHalfACm:
                sofa.InstanceTransform.Position += new Vector3(change == PieceChange.Moved2Cm ? 0.02f : 0.005f, 0f, 0f);
                break;
            default:
                sofa.InstanceTransform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, (change == PieceChange.Turned10Degrees ? 10f : 0.01f) * MathF.PI / 180f);
                break;
        }

        var (changedShown, changedAt, changedTurn) = (HistoryRoom.Shown(sofa), sofa.InstanceTransform.Position, sofa.InstanceTransform.Rotation);
        history.GetPreviousState();
        Assert.True(HistoryRoom.Shown(sofa));
        Assert.Equal(position, sofa.InstanceTransform.Position);
        Assert.Equal(rotation, sofa.InstanceTransform.Rotation);
        history.GetNextState();
        Assert.Equal((changedShown, changedAt, changedTurn), (HistoryRoom.Shown(sofa), sofa.InstanceTransform.Position, sofa.InstanceTransform.Rotation));

        // the room now against the step before the change
        history.SaveState();
        Assert.Equal(recorded ? 4 : 3, history.PastCount);
    }

    [Fact]
    public void Undo_and_redo_with_nothing_to_move_do_nothing()
    {
        using var room = new HistoryRoom();
        var history = room.History;
        history.GetPreviousState();
        history.GetNextState();
        Assert.Equal((0, 0), (history.PastCount, history.FutureCount));
        AssertCorners(room, HistoryRoom.DefaultCorners);

        var piece = room.Place("Sofa01", Vector3.Zero);
        history.GetPreviousState();
        Assert.False(HistoryRoom.Shown(piece));
        history.GetNextState();
        Assert.Equal((1, 0), (history.PastCount, history.FutureCount));

        history.GetNextState();
        Assert.Equal((1, 0), (history.PastCount, history.FutureCount));
        Assert.True(HistoryRoom.Shown(piece));

        history.GetPreviousState();
        room.Points[3].Position += OneMetre;
        history.GetPreviousState();
        Assert.Equal((0, 1), (history.PastCount, history.FutureCount));
        Assert.False(HistoryRoom.Shown(piece));
        AssertNear(HistoryRoom.DefaultCorners[3] + OneMetre, room.Points[3].Position);
        Assert.False(room.Buttons.Undo.Interactable);
    }
}
