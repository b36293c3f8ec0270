/*
 * Checks that undoing a placement hides the piece instead of removing it, and that a hidden piece
 * neither blocks other placements nor answers taps. Each test places pieces through a HistoryRoom,
 * which records a step on confirming, then moves through the history and looks at visibility, the
 * registry, the placement state or the selection event. The registry and the event are static, so
 * the class belongs to an xUnit collection, whose tests run one after another.
 */
using System.Numerics;
using AR;
using AR.Models;
using Interactables;
using Kavrin.Engine.Logging;

namespace Kavrin.App.Tests.Planner.History;

[Collection(AppSingletons.Name)]
public sealed class UndoPiecesTests
{
    /// <summary>
    /// Logged when an aimed piece overlaps another; the placement test expects it only while the
    /// sofa is shown.
    /// </summary>
    private const string OverlapLine = "Intersection with another object";

    [Fact]
    public void Undoing_a_placement_hides_the_piece_which_stays_registered_and_redo_shows_it()
    {
        using var room = new HistoryRoom();
        var history = room.History;
        var sofa = room.Place("Sofa01", Vector3.Zero);

        // recorded at the confirmation, before the registry took the piece in
        Assert.Equal(1, history.PastCount);
        Assert.Empty(history.ShownIn(history.LastStep!));

        history.GetPreviousState();
        room.Step();
        Assert.False(HistoryRoom.Shown(sofa));
        // The full registry keeps the hidden sofa, which lets redo show the same instance again.
        Assert.Equal([sofa], ARObjectsManager.ARModelTrackables);
        Assert.Equal((0, 1), (history.PastCount, history.FutureCount));

        history.GetNextState();
        Assert.True(HistoryRoom.Shown(sofa));
        Assert.Equal([sofa], ARObjectsManager.ARModelTrackablesActive!);
    }

    [Fact]
    public void Undoing_the_second_of_two_pieces_of_one_item_hides_that_piece_only()
    {
        using var room = new HistoryRoom();
        var history = room.History;
        var first = room.Place("Sofa01", new Vector3(-1f, 0f, 0.5f));
        var second = room.Place("Sofa01", new Vector3(1f, 0f, 0.5f));
        // With equal item ids, a history that looked pieces up by item could not tell these two
        // apart.
        Assert.Equal(first.ItemID, second.ItemID);

        // The first step holds an empty room and the second holds the first sofa alone, so undo
        // hides the second sofa, then the first. Redo shows them again in the order they were
        // placed.
        history.GetPreviousState();
        Assert.Equal((true, false), (HistoryRoom.Shown(first), HistoryRoom.Shown(second)));
        history.GetPreviousState();
        Assert.Equal((false, false), (HistoryRoom.Shown(first), HistoryRoom.Shown(second)));

        history.GetNextState();
        Assert.Equal((true, false), (HistoryRoom.Shown(first), HistoryRoom.Shown(second)));
        history.GetNextState();
        Assert.Equal((true, true), (HistoryRoom.Shown(first), HistoryRoom.Shown(second)));
    }

    /// <summary>A piece placed at the origin, then undone or not; a second piece is aimed at the same spot.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_hidden_by_undo_does_not_stand_in_the_way_of_another(bool undone)
    {
        using var room = new HistoryRoom();
        room.Place("Sofa01", Vector3.Zero);
        if (undone)
        {
            room.History.GetPreviousState();
        }

        // Clears what placing the sofa logged, so the check below sees only lines from aiming the
        // chair.
        room.App.Log.Clear();
        // At 0.1 m from the sofa's spot the chair overlaps it if it still counts: Ok after the
        // undo, SmallArea without it.
        var chair = room.Aim("Chair01", new Vector3(0.1f, 0f, 0f));

        Assert.Equal(undone ? ARObjectPlacement.State.Ok : ARObjectPlacement.State.SmallArea, room.Placement.CurrentState);
        Assert.Equal(!undone, room.App.Log.Contains(LogLevel.Info, OverlapLine));
        if (undone)
        {
            // Runs only in the undone case, where the spot is free; the chair must then go through
            // confirmation into the registry.
            room.ConfirmAndRecord();
            Assert.Contains(chair, ARObjectsManager.ARModelTrackables);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_hidden_by_undo_cannot_be_tapped(bool undone)
    {
        using var room = new HistoryRoom();
        var sofa = room.Place("Sofa01", Vector3.Zero);
        if (undone)
        {
            room.History.GetPreviousState();
        }

        var heard = new List<ARObjectModel>();
        void Heard(ARObjectModel model)
        {
            // Compares by reference, so the selection of another model is not counted.
            if (ReferenceEquals(model, sofa))
            {
                heard.Add(model);
            }
        }

        // Aims 0.4 m above the floor, at the body of the sofa and not at the floor point it stands
        // on.
        var centre = room.Camera.WorldToScreenPoint(new Vector3(0f, 0.4f, 0f));
        SelectInteractable.ObjectSelected += Heard;
        try
        {
            room.App.TapAt(new Vector2(centre.X, centre.Y));
        }
        finally
        {
            // The event is static, so a handler left on it after a failed tap would carry over
            // into later tests.
            SelectInteractable.ObjectSelected -= Heard;
        }

        Assert.Equal(undone ? 0 : 1, heard.Count);
    }
}
