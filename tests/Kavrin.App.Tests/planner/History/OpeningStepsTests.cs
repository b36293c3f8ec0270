/*
 * Checks that history steps carry the doors and windows of the walls, both in memory and in the
 * saved file. The first test hands a fake opening set to the history of a HistoryRoom, saves steps
 * while swapping the fake's list, then undoes and redoes while reading back what was restored. The
 * second builds steps by hand, writes them to bytes, and compares what the reader returns field by
 * field.
 */
using System.Numerics;
using Module2;

namespace Kavrin.App.Tests.Planner.History;

/// <summary>Doors and windows in the steps, through a small set of openings standing in for the walls' own.</summary>
[Collection(AppSingletons.Name)]
public sealed class OpeningStepsTests
{
    private sealed class Openings : IOpeningSet
    {
        public IReadOnlyList<WallOpening> Current { get; set; } = [];

        /// <summary>
        /// Gets one entry per Restore call, so its count shows how often the history wrote openings
        /// back.
        /// </summary>
        public List<IReadOnlyList<WallOpening>> Restored { get; } = [];

        public void Restore(IReadOnlyList<WallOpening> openings)
        {
            Restored.Add(openings);
            Current = openings;
        }
    }

    private static readonly WallOpening Door = new("Door01", 0, 1.2f);
    private static readonly WallOpening Window = new("Window01", 2, 0.8f);

    [Fact]
    public void Placing_and_moving_an_opening_are_steps_that_undo_and_redo_put_back()
    {
        using var room = new HistoryRoom();
        var openings = new Openings();
        room.History.openings = openings;

        // The three recorded steps hold no openings, then the door, then the moved door with the
        // window.
        room.History.SaveState();
        openings.Current = [Door];
        room.History.SaveState();
        openings.Current = [Door with { Offset = 2.5f }, Window];

        // the door moved along its wall is a change, the same list again is not
        room.History.SaveState();
        room.History.SaveState();
        Assert.Equal(3, room.History.PastCount);

        // The last step was saved from the openings as they still stand, so this first undo
        // restores an equal list. That is why three undos reach the empty list but two redos are
        // enough to come back to the full one.
        room.History.GetPreviousState();
        Assert.Equal([Door with { Offset = 2.5f }, Window], openings.Current);
        room.History.GetPreviousState();
        Assert.Equal([Door], openings.Current);
        room.History.GetPreviousState();
        Assert.Empty(openings.Current);
        room.History.GetNextState();
        room.History.GetNextState();
        Assert.Equal([Door with { Offset = 2.5f }, Window], openings.Current);
        // Three undos and two redos, one restore each.
        Assert.Equal(5, openings.Restored.Count);
    }

    [Fact]
    public void The_kept_history_reads_back_every_step_as_it_was_written()
    {
        var corners = new Vector3[] { new(-2f, 0f, -2f), new(2f, 0f, -2f), new(2f, 0f, 2f), new(-2f, 0f, 2f) };
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // The second piece has both flags false, so a reader that filled in true for either would
        // fail here.
        var past = new ActionEntity(corners, [new PieceState(3, "Sofa01_Blue", new Vector3(0.5f, 0f, -1f), turned, Shown: true), new PieceState(7, "Chair01_Borrow", Vector3.Zero, Quaternion.Identity, Shown: false, InRoom: false)], [Door, Window]);
        // Corners scaled by 1.1 tell this step from the past one, and its empty lists cover a step
        // without pieces or openings.
        var future = new ActionEntity([.. corners.Select(c => c * 1.1f)], [], []);
        var room = new RoomFile(corners, [new RoomPiece("Sofa01_Blue", Vector3.Zero, 0f, false, Id: 3)]);

        var read = HistoryFileReader.Read(HistoryFileWriter.ToBytes(new HistoryFile(room, [past], [future])), out var problem);

        Assert.True(read is not null, problem);
        Assert.True(read.Matches(room));
        // Only the piece's Id differs, 4 instead of 3, and that alone must break the match.
        Assert.False(read.Matches(room with { Pieces = [new RoomPiece("Sofa01_Blue", Vector3.Zero, 0f, false, Id: 4)] }));
        // These comparisons have no tolerance, so the file must keep floats exactly.
        Assert.Equal(past.KeyPointPosition, read.Past[0].KeyPointPosition);
        Assert.Equal(past.Pieces, read.Past[0].Pieces);
        Assert.Equal(past.Openings, read.Past[0].Openings);
        Assert.Equal(future.KeyPointPosition, read.Future[0].KeyPointPosition);
        Assert.Empty(read.Future[0].Pieces);
    }
}
