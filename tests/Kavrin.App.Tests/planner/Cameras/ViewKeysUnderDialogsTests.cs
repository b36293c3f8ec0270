/*
 * Checks that the view keys and the walking keys do nothing while a sheet or question covers the
 * planner, and work again once it is closed. Open brings up the named dialog, asserts that it is
 * showing and hands back the action that closes it, so one test body serves all the dialogs. Each
 * test builds and disposes its own planner.
 */
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Input;
using Module2;

namespace Kavrin.App.Tests.Planner.Cameras;

[Collection(AppSingletons.Name)]
public sealed class ViewKeysUnderDialogsTests
{
    /// <summary>
    /// Each name selects a case in Open; a name without a case of its own, such as the import
    /// sheet, reaches the default branch, so a new dialog needs a case there too.
    /// </summary>
    public static readonly TheoryData<string> Dialogs = new() { "rooms sheet", "room delete question", "new room question", "import sheet" };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Keys_1_2_3_rest_while_a_dialog_or_sheet_dims_the_plan(string dialog)
    {
        using var planner = new PlannerApp();
        var close = Open(planner, dialog);
        planner.App.Step(2);

        foreach (var key in new[] { Key.Digit2, Key.Digit3 })
        {
            planner.Press(key);
            planner.App.Step();
            Assert.Equal(CameraMode.Plan, planner.Mover.CurrentMode);
            Assert.False(planner.Mover.IsMoving, $"{key} moved the camera under the {dialog}");
        }

        // closed again, the same key switches the view
        close();
        planner.App.Step(2);
        planner.Press(Key.Digit2);
        planner.App.Step();
        Assert.Equal(CameraMode.ThreeD, planner.Mover.CurrentMode);
    }

    [Fact]
    public void The_walk_keys_rest_under_the_rooms_sheet()
    {
        using var planner = new PlannerApp();
        planner.Press(Key.Digit3);
        planner.App.StepUntil(() => !planner.Mover.IsMoving, 5, "the walk-through view");
        var walker = planner.World.FindObjectOfType<FirstPersonController>()!.Transform;
        planner.View.roomsSheet!.Open();
        planner.App.Step(2);
        var from = walker.Position;

        // The same 20 frames of keys are repeated after closing; without that second run the test
        // would also pass if the keys never moved the walker.
        for (var i = 0; i < 20; i++)
        {
            planner.App.HoldKeys(Key.W, Key.D);
        }

        Assert.Equal(from, walker.Position);
        planner.View.roomsSheet.Close();
        for (var i = 0; i < 20; i++)
        {
            planner.App.HoldKeys(Key.W, Key.D);
        }

        Assert.NotEqual(from, walker.Position);
    }

    private static Action Open(PlannerApp planner, string dialog)
    {
        var view = planner.View;
        switch (dialog)
        {
            case "rooms sheet":
                planner.App.Tap("roomsButton");
                Assert.True(view.roomsSheet!.IsOpen);
                return view.roomsSheet.Close;
            case "room delete question":
                // a second room to ask about: the one open now is not offered for deleting
                var rooms = view.roomsSheet!;
                planner.App.Tap("roomsButton");
                planner.App.Tap("roomDuplicateButton");
                planner.App.Step(2);
                // The request is refused if the selected room is the open one; tapping the second
                // row then selects the other room before asking again.
                rooms.AskToDelete();
                if (!rooms.IsAskingToDelete)
                {
                    planner.App.Tap("roomRow[1]");
                    rooms.AskToDelete();
                }

                Assert.True(rooms.IsAskingToDelete, rooms.Message);
                return () =>
                {
                    // The question lies over the sheet, so both must be closed before the keys can
                    // work again.
                    rooms.CancelDelete();
                    rooms.Close();
                };
            case "new room question":
                planner.App.Tap("newRoomButton");
                Assert.True(view.newRoomDialog!.IsOpen);
                return view.newRoomDialog.Cancel;
            default:
                var sheet = view.itemsListPresenter!.piecesSheet!;
                sheet.Open();
                Assert.True(sheet.HoldsScreen);
                return sheet.Close;
        }
    }
}
