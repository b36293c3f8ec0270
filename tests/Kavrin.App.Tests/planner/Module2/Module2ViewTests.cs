/*
 * Checks how the planner's view switches between the general and item button groups, and what goes
 * along with each switch: touchable walls, the pinch subscription, history steps and scene
 * changes. Most tests pick a piece, wait until it can be placed, click a button and step a few
 * frames before reading the state. Groups and WallsTouchable sum up that state for the assertions,
 * while the history, the signal bus and the log show what the click set off.
 */
using AR;
using AR.Signals;
using Kavrin.App.Scenes;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using static Models.Enums;

namespace Kavrin.App.Tests.Planner.Module2Tests;

[Collection(AppSingletons.Name)]
public sealed class Module2ViewTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with its own planner,
    /// which Dispose then closes.
    /// </summary>
    private readonly PlannerApp _planner = new();

    public void Dispose() => _planner.Dispose();

    /// <summary>
    /// Alpha is compared with exactly 1, so a group partway through a fade counts as not shown.
    /// (true, false) is the general view and (false, true) the item view.
    /// </summary>
    private (bool General, bool Item) Groups() => (_planner.View.generalViewGroup!.Alpha == 1f, _planner.View.itemViewGroup!.Alpha == 1f);

    /// <summary>
    /// One untouchable wall is enough to make this false.
    /// </summary>
    private bool WallsTouchable => _planner.View.Walls.All(w => w.IsTouchInteractable);

    [Fact]
    public void The_planner_takes_its_own_camera_with_the_session_off_and_starts_in_the_general_view()
    {
        Assert.False(ARObjectPlacement.IsAR);
        Assert.Same(_planner.World.FindObjectOfType<Module2.Module2Controller>()!.mainCamera, _planner.Api.arCamera);
        Assert.Equal((true, false), Groups());
        Assert.True(WallsTouchable);
        Assert.False(_planner.World.Scenes.IsLoaded(SceneNames.CameraPermission));
        Assert.Equal(SceneNames.Module2, _planner.World.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_confirmed_placement_records_one_step_and_leaves_the_place_button_without_a_handler()
    {
        _planner.Pick("Bed01_Borrow", FurnitureCategory.Bed);
        Assert.Equal((false, true), Groups());
        Assert.False(WallsTouchable);
        Assert.False(_planner.Mover.IsPinchSubscribed);

        _planner.AwaitPlaceable();
        // Read once the piece can be placed, so the one extra step below comes from the confirming
        // click and not from the pick.
        var before = _planner.History.PastCount;
        Assert.True(_planner.View.arPlacementButton!.Click());
        _planner.App.Step(2);

        Assert.Equal(before + 1, _planner.History.PastCount);
        // With the handler gone, a further click on the button cannot confirm the same placement
        // again.
        Assert.Equal(0, _planner.View.arPlacementButton.OnClick.ListenerCount);
        Assert.Equal((true, false), Groups());
        Assert.True(WallsTouchable);
        Assert.True(_planner.Mover.IsPinchSubscribed);
        Assert.Single(ARObjectsManager.ARModelTrackables);
    }

    [Fact]
    public void Delete_during_a_placement_records_a_step_and_cancel_then_confirm_confirms_once()
    {
        var confirmations = 0;
        // Counts over the three rounds below: delete, cancel and confirm. A handler left behind by
        // either of the first two would fire again on the last click and push the count above one.
        _planner.Bus.Subscribe<ARModuleUserConfirmedPlacementSignal>(_ => confirmations++);

        _planner.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        var deleted = _planner.AwaitPlaceable();
        var before = _planner.History.PastCount;
        Assert.True(_planner.View.deleteObjectButton!.Click());
        _planner.App.Step(2);
        // Deleting the piece records a step even though the placement was never confirmed.
        Assert.Equal(before + 1, _planner.History.PastCount);
        Assert.True(deleted.InstantiatedObject == null);
        Assert.Equal((true, false), Groups());
        Assert.True(WallsTouchable);

        _planner.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        _planner.AwaitPlaceable();
        Assert.True(_planner.View.backButton!.Click());
        _planner.App.Step(2);
        Assert.Equal((true, false), Groups());

        _planner.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        _planner.AwaitPlaceable();
        Assert.True(_planner.View.arPlacementButton!.Click());
        _planner.App.Step(2);
        Assert.Equal(1, confirmations);
        Assert.Single(_planner.App.Log.Texts(LogLevel.Info), t => t == "User confirmed placement");
    }

    [Fact]
    public void Leaving_the_item_view_in_the_3D_view_keeps_the_3D_walls()
    {
        _planner.Press(Key.Digit2);
        // Gives the switch to the 3D view time to finish before the walls are read.
        _planner.App.Run(1.2);
        Assert.False(WallsTouchable);

        _planner.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        _planner.AwaitPlaceable();
        Assert.True(_planner.View.backButton!.Click());
        _planner.App.Step(2);

        Assert.Equal((true, false), Groups());
        // Cancelling from the flat view makes the walls touchable again. Here the button groups
        // return to general, but walls, materials and pinch must stay as the 3D view set them.
        Assert.False(WallsTouchable);
        Assert.All(_planner.View.Walls, w => Assert.Same(w.wall3DMaterial, w.wallRenderer!.SharedMaterial));
        Assert.False(_planner.Mover.IsPinchSubscribed);
    }

    [Fact]
    public void The_back_button_cancels_in_the_item_view_and_leaves_for_the_menu_from_the_general_view()
    {
        _planner.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        // Clicked straight after the pick, without waiting for a placeable spot, so cancelling
        // must work at that point too.
        Assert.True(_planner.View.backButton!.Click());
        _planner.App.Step();
        Assert.True(_planner.World.Scenes.IsLoaded(SceneNames.Module2));

        Assert.True(_planner.View.backButton.Click());
        // The registry is read before the next frame and the scene after it: the pieces must be
        // gone as soon as the click returns, while unloading is given a step.
        Assert.Empty(ARObjectsManager.ARModelTrackables);
        _planner.App.Step();
        Assert.False(_planner.World.Scenes.IsLoaded(SceneNames.Module2));
    }

    [Fact]
    public void Ctrl_Z_undoes_and_Ctrl_Y_redoes_a_corner_move_in_the_general_view()
    {
        var corner = _planner.History.keyPoints[1];
        var start = corner.Position;
        // Saved before the corner moves, so the step holds its starting position; without it undo
        // would have nothing to go back to.
        _planner.History.SaveState();
        corner.Position = start + new System.Numerics.Vector3(1f, 0f, 0f);

        _planner.Press(Key.Z, control: true);
        Assert.Equal(start, corner.Position);
        _planner.Press(Key.Y, control: true);
        Assert.Equal(start + new System.Numerics.Vector3(1f, 0f, 0f), corner.Position);
    }
}
