/*
 * Checks the static registry of placed furniture: additions and removals are queued, applied
 * together at the next update and announced as one batch. Each test builds its own headless app,
 * calls Registry.Fresh before touching the registry, queues changes and steps frames. A recorder
 * notes the names in each batch, because the lists in the event are emptied after the
 * announcement. The registry is shared static state, so handlers must be taken off again, and the
 * class belongs to the collection for app singletons.
 */
using System.Numerics;
using AR;
using AR.Models;
using Kavrin.App.Tests.ArObjects.Submodules;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArCore;

[Collection(AppSingletons.Name)]
public sealed class ARObjectsManagerTests
{
    /// <summary>
    /// Pieces differ in name alone, and the recorded batches are compared by these names.
    /// </summary>
    private static ARObjectModel Piece(HeadlessApp app, string name) =>
        Fixtures.Furniture(app.World, Vector3.Zero, Vector3.One, name: name);

    [Fact]
    public void Queued_changes_apply_at_the_next_update_in_one_announced_batch_and_quiet_frames_announce_nothing()
    {
        using var app = ShellApp.Headless();
        Registry.Fresh(app);
        var (bed, sofa, table) = (Piece(app, "Bed01"), Piece(app, "Sofa01"), Piece(app, "Table01"));
        using var recorder = new Registry.Recorder();

        ARObjectsManager.AddARObject(bed);
        ARObjectsManager.AddARObject(sofa);
        // Nothing is registered until the next update, even though both calls have returned.
        Assert.Empty(ARObjectsManager.ARModelTrackables);
        app.Step();
        Assert.Equal([bed, sofa], ARObjectsManager.ARModelTrackables);

        app.Step(3);
        // The three quiet frames add no batch to the one that announced the bed and the sofa.
        Assert.Single(recorder.Batches);

        ARObjectsManager.RemoveARObject(bed);
        // The table is not registered yet; removals are applied before additions, so this one
        // finds nothing and the addition below still takes effect.
        ARObjectsManager.RemoveARObject(table);
        ARObjectsManager.AddARObject(table);
        app.Step();

        // the unregistered table's removal is ignored, and it joins at the end
        Assert.Equal([sofa, table], ARObjectsManager.ARModelTrackables);
        Assert.Equal(2, recorder.Batches.Count);
        Assert.Equal(["Table01"], recorder.Batches[1].Added);
        // The batch lists the requests as they were queued, so the table's removal appears
        // although it had no effect.
        Assert.Equal(["Bed01", "Table01"], recorder.Batches[1].Removed);
        // The event data refers to the registry's own lists, which are empty again by now. A
        // subscriber that needs the contents later has to copy them during the call.
        Assert.Equal("Added: 0, Updated: 0, Removed: 0", recorder.Batches[1].Args.ToString());
    }

    [Fact]
    public void The_placed_count_takes_the_frame_s_queue_as_the_next_batch_will_and_leaves_destroyed_pieces_out()
    {
        using var app = ShellApp.Headless();
        Registry.Fresh(app);
        var (bed, sofa, table) = (Piece(app, "Bed01"), Piece(app, "Sofa01"), Piece(app, "Table01"));
        ARObjectsManager.AddARObject(bed);
        ARObjectsManager.AddARObject(sofa);
        app.Step();
        Assert.Equal(2, ARObjectsManager.PlacedCount);

        // queued: the bed goes, the table comes twice, the sofa goes and comes back
        ARObjectsManager.RemoveARObject(bed);
        ARObjectsManager.AddARObject(table);
        ARObjectsManager.AddARObject(table);
        ARObjectsManager.RemoveARObject(sofa);
        ARObjectsManager.AddARObject(sofa);
        // Counted from the queue before any update: bed and sofa are registered, both are taken
        // off, then the table counts once and the sofa returns, which makes 2.
        Assert.Equal(2, ARObjectsManager.PlacedCount);
        app.Step();
        // Once the batch is applied, the list itself must agree with the count predicted from the
        // queue.
        Assert.Equal(ARObjectsManager.ARModelTrackables.Count, ARObjectsManager.PlacedCount);

        EngineObject.Destroy(table.InstantiatedObject);
        app.Step();
        // The table's scene object is gone without a removal having been queued, so only the sofa
        // still counts.
        Assert.Equal(1, ARObjectsManager.PlacedCount);
    }

    [Fact]
    public void Same_frame_twice_added_is_registered_once_and_removed_then_added_stays_registered()
    {
        using var app = ShellApp.Headless();
        Registry.Fresh(app);
        var (bed, sofa) = (Piece(app, "Bed01"), Piece(app, "Sofa01"));
        ARObjectsManager.AddARObject(sofa);
        app.Step();
        using var recorder = new Registry.Recorder();

        ARObjectsManager.AddARObject(bed);
        ARObjectsManager.AddARObject(bed);
        // The addition is queued before the removal, yet the sofa ends up registered, because the
        // order of calls within a frame does not matter between the two kinds.
        ARObjectsManager.AddARObject(sofa);
        ARObjectsManager.RemoveARObject(sofa);
        app.Step();

        // removals go first, so the sofa taken off and put back joins again at the end
        Assert.Equal([bed, sofa], ARObjectsManager.ARModelTrackables);
        var batch = Assert.Single(recorder.Batches);
        // The bed appears twice in the announcement but once in the registry: duplicates are
        // dropped when applied, not when announced.
        Assert.Equal(["Bed01", "Bed01", "Sofa01"], batch.Added);
        Assert.Equal(["Sofa01"], batch.Removed);
    }

    [Fact]
    public void Emptying_the_tracked_list_empties_the_registry_itself()
    {
        using var app = ShellApp.Headless();
        Registry.Fresh(app);
        var (bed, sofa) = (Piece(app, "Bed01"), Piece(app, "Sofa01"));
        ARObjectsManager.AddARObject(bed);
        app.Step();

        // what the modules do on the way back to the menu
        ARObjectsManager.ARModelTrackables.Clear();
        ARObjectsManager.AddARObject(sofa);
        ARObjectsManager.AddARObject(bed);
        app.Step();

        // The bed can join again, so no other record still holds it as registered; it comes second
        // because it was queued after the sofa.
        Assert.Equal([sofa, bed], ARObjectsManager.ARModelTrackables);
    }

    [Fact]
    public void Active_list_is_a_new_list_of_the_models_shown_in_the_scene()
    {
        using var app = ShellApp.Headless();
        Registry.Fresh(app);
        var (bed, sofa, table) = (Piece(app, "Bed01"), Piece(app, "Sofa01"), Piece(app, "Table01"));
        foreach (var piece in new[] { bed, sofa, table })
        {
            ARObjectsManager.AddARObject(piece);
        }

        app.Step();
        // Hides one piece and destroys another, the two ways in which a registered model can be
        // missing from the scene.
        sofa.InstantiatedObject!.SetActive(false);
        EngineObject.Destroy(table.InstantiatedObject);
        app.Step();

        var active = ARObjectsManager.ARModelTrackablesActive!;
        Assert.Equal([bed], active);
        // Each read builds another list, so callers may change the result without touching the
        // registry, and a caller that needs it repeatedly should keep it.
        Assert.NotSame(active, ARObjectsManager.ARModelTrackablesActive);
        Assert.NotSame(ARObjectsManager.ARModelTrackables, active);
        // The hidden and the destroyed piece both stay registered; neither state removes a model
        // by itself.
        Assert.Equal(3, ARObjectsManager.ARModelTrackables.Count);
    }

    [Fact]
    public void Changes_queued_while_a_batch_is_announced_wait_for_the_next_frame_instead_of_being_dropped()
    {
        using var app = ShellApp.Headless();
        Registry.Fresh(app);
        var (bed, sofa) = (Piece(app, "Bed01"), Piece(app, "Sofa01"));
        using var recorder = new Registry.Recorder();
        void QueueSofa(ARObjectsChangedEventArgs args)
        {
            // Takes itself off first, so the sofa is queued once and not again with every later
            // batch.
            ARObjectsManager.ARObjectsChanged -= QueueSofa;
            ARObjectsManager.AddARObject(sofa);
        }

        ARObjectsManager.ARObjectsChanged += QueueSofa;
        ARObjectsManager.AddARObject(bed);
        app.Step();
        // The sofa was queued while the bed's batch was going out, so it is not registered in this
        // frame and must still be in the queue.
        Assert.Equal([bed], ARObjectsManager.ARModelTrackables);

        app.Step();
        Assert.Equal([bed, sofa], ARObjectsManager.ARModelTrackables);
        Assert.Equal([["Bed01"], ["Sofa01"]], recorder.Batches.Select(b => b.Added));
    }

    [Fact]
    public void Subscriber_that_throws_gets_its_batch_once_not_again_every_frame()
    {
        using var app = ShellApp.Headless();
        Registry.Fresh(app);
        var bed = Piece(app, "Bed01");
        var calls = 0;
        void Throw(ARObjectsChangedEventArgs args)
        {
            // Counted before the throw, so that a repeated delivery would show up in the total.
            calls++;
            throw new InvalidOperationException("subscriber failed");
        }

        ARObjectsManager.ARObjectsChanged += Throw;
        try
        {
            ARObjectsManager.AddARObject(bed);
            // Three frames give a batch that was not cleared after the exception the chance to be
            // sent again.
            app.Step(3);
        }
        finally
        {
            // The event is static and outlives this app; a handler left on it would throw in later
            // tests.
            ARObjectsManager.ARObjectsChanged -= Throw;
        }

        Assert.Equal(1, calls);
        // The exception does not undo the change: the bed stays registered.
        Assert.Equal([bed], ARObjectsManager.ARModelTrackables);
        // The failure reaches the error log and does not escape from Step.
        Assert.Contains(app.Log.Texts(LogLevel.Error), line => line.Contains("subscriber failed"));
    }
}
