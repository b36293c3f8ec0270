/*
 * Drives the furniture try-on's main view in a headless app and checks what the user sees and what
 * is left in the room after picks, placements, cancels, deletions and failed loads. xUnit builds
 * the class anew for each test, so every test starts with its own TryOnApp. The usual path is to
 * scan the simulated room, pick an item, wait until it is placeable, then confirm or abandon it.
 * Two button groups tell the general view from the placement view, and Modes reads both. The
 * registry of placed pieces is static, and the shared collection keeps test classes that belong to
 * it from running in parallel.
 */
using AR;
using AR.Signals;
using Base;
using Kavrin.App.Scenes;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using static Models.Enums;

namespace Kavrin.App.Tests.TryOn.Module1Tests;

[Collection(AppSingletons.Name)]
public sealed class Module1ViewTests : IDisposable
{
    private readonly TryOnApp _tryOn = new();

    public void Dispose() => _tryOn.Dispose();

    /// <summary>
    /// Compares each alpha with exactly 1, so a half-faded group counts as hidden. (true, false) is
    /// the general view and (false, true) the placement view; asserting both at once also catches
    /// the two groups showing together.
    /// </summary>
    private (bool Choose, bool Interact) Modes() => (_tryOn.View.chooseGroup!.Alpha == 1f, _tryOn.View.interactGroup!.Alpha == 1f);

    [Fact]
    public void The_general_buttons_wait_for_the_first_plane_and_the_back_button_leads_to_the_menu_from_the_start()
    {
        Assert.Equal(0f, _tryOn.View.generalButtonsGroup!.Alpha);
        // The choose group is already at full alpha here; only the general buttons wait for the
        // scan.
        Assert.Equal((true, false), Modes());
        Assert.False(_tryOn.World.Scenes.IsLoaded(SceneNames.CameraPermission));

        _tryOn.ScanRoom();
        Assert.Equal(1f, _tryOn.View.generalButtonsGroup.Alpha);

        var placed = _tryOn.PlaceChair();
        _tryOn.App.Step();
        Assert.Contains(placed, ARObjectsManager.ARModelTrackables);

        // Starts at -1 so that the last check fails if the Entry scene never loads; starting at 0
        // would let that pass unnoticed.
        var trackedWhenEntryLoaded = -1;
        _tryOn.World.Scenes.SceneLoaded += (scene, _) =>
        {
            // The count is taken at the moment Entry loads, which shows that the registry was
            // emptied by then and not some frames later.
            if (scene.Name == SceneNames.Entry)
            {
                trackedWhenEntryLoaded = ARObjectsManager.ARModelTrackables.Count;
            }
        };
        // with a piece in the room the back button asks first; leaving empties the registry
        Assert.True(_tryOn.View.backButton!.Click());
        _tryOn.App.Step();
        _tryOn.App.Tap("leaveConfirmButton");
        Assert.Empty(ARObjectsManager.ARModelTrackables);
        _tryOn.App.Step();
        Assert.Equal(0, trackedWhenEntryLoaded);
        Assert.False(_tryOn.World.Scenes.IsLoaded(SceneNames.Module1));
    }

    [Fact]
    public void A_picked_card_enters_the_placement_view_with_its_colours_and_the_place_button_follows_the_checks()
    {
        _tryOn.ScanRoom();
        _tryOn.View.SetPanel(true);
        // Gives the opened panel 0.6 s to move, so that the later Y of 0 means it was closed by
        // the pick, not that it had never left its resting place.
        _tryOn.App.Run(0.6);
        _tryOn.Pick("Chair02_Grey", FurnitureCategory.Chairs);

        // Checked before AwaitPlaceable: the pick alone switches the view, while the place button
        // stays disabled until the piece passes its checks.
        Assert.Equal((false, true), Modes());
        Assert.False(_tryOn.View.arPlacementButton!.Interactable);
        // Dots are named by prefix and colour, so cutting the prefix turns "colorDot:Grey" into
        // "Grey". The order of the colours is compared too.
        Assert.Equal(["Grey", "Orange", "Blue", "Purple"], _tryOn.View.interactColorsPalletPresenter!.InstantiatedColors!.Select(d => d.Name["colorDot:".Length..]));
        _tryOn.App.Run(0.6);
        Assert.Equal(0f, _tryOn.View.panel!.AnchoredPosition.Y);

        _tryOn.AwaitPlaceable();
        // Subscribed only once the piece is placeable, so the count rises only if the status is
        // sent again without a change of state; one frame has to be enough.
        var statuses = 0;
        _tryOn.Bus.Subscribe<ARModuleObjectPlacementStatusSignal>(_ => statuses++);
        _tryOn.App.Step();
        Assert.True(statuses > 0, "the machine keeps reporting");
        Assert.True(_tryOn.View.arPlacementButton.Interactable);
    }

    [Fact]
    public void Entering_the_placement_view_twice_leaves_one_confirm_handler_and_one_status_subscription()
    {
        _tryOn.View.PrepareViewForARPlacement();
        _tryOn.View.PrepareViewForARPlacement();

        Assert.Equal(1, _tryOn.View.arPlacementButton!.OnClick.ListenerCount);
        Assert.Equal(1, _tryOn.View.backButton!.OnClick.ListenerCount);
        // The first unsubscribe removes the one subscription and returns true. The second must
        // find nothing; a true there would mean that entering twice had subscribed twice.
        Assert.True(_tryOn.Bus.TryUnsubscribe<ARModuleObjectPlacementStatusSignal>(_tryOn.View.UpdateARPlaceButtonState));
        Assert.False(_tryOn.Bus.TryUnsubscribe<ARModuleObjectPlacementStatusSignal>(_tryOn.View.UpdateARPlaceButtonState));
    }

    [Fact]
    public void A_cancel_then_a_confirmed_placement_logs_and_signals_the_confirmation_once()
    {
        _tryOn.ScanRoom();
        // Counting begins before the cancelled round, so a total of 1 at the end also shows that
        // the cancel sent no confirmation.
        var confirmations = 0;
        _tryOn.Bus.Subscribe<ARModuleUserConfirmedPlacementSignal>(_ => confirmations++);

        _tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        var cancelled = _tryOn.AwaitPlaceable();
        Assert.True(_tryOn.View.backButton!.Click());
        _tryOn.App.Step(2);
        Assert.Equal((true, false), Modes());
        // Uses == so that an equality operator defined by the object's type is honoured;
        // Assert.Null would look at the reference alone.
        Assert.True(cancelled.InstantiatedObject == null, "the cancelled piece is gone");

        var placed = _tryOn.PlaceChair("Chair03_White");

        Assert.Equal(1, confirmations);
        Assert.Single(_tryOn.App.Log.Texts(LogLevel.Info), t => t == "User confirmed placement");
        Assert.Equal((true, false), Modes());
        Assert.Equal([placed], ARObjectsManager.ARModelTrackables);
    }

    [Theory]
    [InlineData("delete")]
    [InlineData("cancel")]
    public void Delete_and_cancel_of_a_new_piece_return_to_the_general_view_without_it(string how)
    {
        _tryOn.ScanRoom();
        var earlier = _tryOn.PlaceChair();
        // Turns the view away from the first chair so that the new one is aimed at other floor.
        _tryOn.Look(-25f);
        _tryOn.Pick("Chair04_Black", FurnitureCategory.Chairs);
        var fresh = _tryOn.AwaitPlaceable();

        // The back button depends on the view: during a placement it cancels the new piece, while
        // in the general view it leads out to the menu.
        Assert.True((how == "delete" ? _tryOn.View.deleteObjectButton! : _tryOn.View.backButton!).Click());
        _tryOn.App.Step(2);

        Assert.Equal((true, false), Modes());
        Assert.True(fresh.InstantiatedObject == null);
        Assert.False(earlier.InstantiatedObject == null, "the piece placed before stays");
        Assert.Equal([earlier], ARObjectsManager.ARModelTrackables);
    }

    [Fact]
    public void A_load_failure_of_the_first_pick_returns_to_the_general_view_with_the_panel_closed_and_nothing_placed()
    {
        _tryOn.ScanRoom();
        _tryOn.View.SetPanel(true);
        _tryOn.App.Run(0.6);
        _tryOn.Pick(TryOnApp.GhostSofa, FurnitureCategory.Sofa);
        // The load fails some frames after the pick, so the test steps until the view has gone
        // back by itself; this pick never becomes placeable.
        _tryOn.StepUntil(() => !_tryOn.View.InPlacementView, "the return to the general view");
        _tryOn.App.Run(0.6);

        Assert.Equal((true, false), Modes());
        Assert.Equal(0f, _tryOn.View.panel!.AnchoredPosition.Y);
        Assert.Null(_tryOn.Api.CurrentARObject);
        Assert.Empty(_tryOn.World.FindObjectsOfType<AR.Models.ARObjectModel>());
        // The placement machine must be back in Unknown as well, with no state left over from the
        // failed pick.
        Assert.Equal(ARObjectPlacement.State.Unknown, _tryOn.World.FindObjectOfType<ARObjectPlacement>()!.CurrentState);
    }

    [Fact]
    public void Opening_the_palette_hides_the_place_button_and_closing_it_shows_it_again()
    {
        _tryOn.ScanRoom();
        _tryOn.Pick("Chair02_Grey", FurnitureCategory.Chairs);
        var palette = _tryOn.View.interactColorsPalletPresenter!;

        // No frame is stepped between these calls and their checks, so the place button has to
        // follow the palette at once.
        palette.Open();
        Assert.False(_tryOn.View.arPlacementButton!.GameObject.ActiveSelf);
        palette.Close();
        Assert.True(_tryOn.View.arPlacementButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_placed_piece_tapped_while_a_new_one_is_placed_cancels_the_new_one_and_takes_the_palette()
    {
        _tryOn.ScanRoom();
        var placed = _tryOn.PlaceChair("Chair02_Grey");
        _tryOn.Look(-25f);
        _tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        var fresh = _tryOn.AwaitPlaceable();

        // Hands the click straight to the piece's handler, so the test does not depend on where
        // the piece appears on the screen.
        placed.SelectInteractable!.OnPointerClick(new Kavrin.Engine.UI.PointerEventData());
        _tryOn.App.Step(2);

        Assert.True(fresh.InstantiatedObject == null, "the new piece is removed, not left behind");
        Assert.Same(placed, _tryOn.Controller.PlacingObject);
        Assert.Equal((false, true), Modes());
        // These are the colours of the tapped Chair02, which shows that the palette was refilled
        // for it and no longer serves the cancelled Chair01.
        Assert.Equal(["Grey", "Orange", "Blue", "Purple"], _tryOn.View.interactColorsPalletPresenter!.InstantiatedColors!.Select(d => d.Name["colorDot:".Length..]));

        // a colour pick now recolours the tapped piece
        _tryOn.View.ColorSelect("Blue");
        // The recolour finishes over later frames, so the test waits for the texture ID to go from
        // the grey to the blue one.
        _tryOn.StepUntil(() => placed.AddressableAssets.DiffuseID == "Chair02_Blue_Diffuse", "the tapped piece's recolour");
        Assert.Empty(_tryOn.App.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_keys_stand_in_for_the_bar_s_buttons()
    {
        _tryOn.ScanRoom();
        _tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        var first = _tryOn.AwaitPlaceable();
        _tryOn.Press(Key.Escape);
        Assert.Equal((true, false), Modes());
        Assert.True(first.InstantiatedObject == null, "Escape cancels the placement");

        _tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        var second = _tryOn.AwaitPlaceable();
        _tryOn.Press(Key.Enter);
        Assert.Equal([second], ARObjectsManager.ARModelTrackables);

        // A placed piece has to be tapped first: that makes it the piece being moved, which is
        // what the Delete key acts on.
        second.SelectInteractable!.OnPointerClick(new Kavrin.Engine.UI.PointerEventData());
        _tryOn.App.Step();
        _tryOn.Press(Key.Delete);
        Assert.True(second.InstantiatedObject == null, "Delete deletes the piece being moved");
        Assert.Equal((true, false), Modes());
    }

    [Fact]
    public void The_cards_group_a_category_by_name_and_a_card_picks_its_first_colour()
    {
        _tryOn.View.categoryListPresenter!.CategoryChoose(FurnitureCategory.Sofa);
        _tryOn.App.Step();

        var groups = _tryOn.View.ColorGroups;
        // Distinct keeps the first of each key in order, so the two lists are equal only if no
        // name heads more than one group.
        Assert.Equal(groups.Select(g => g.Key).Distinct(), groups.Select(g => g.Key));
        var oslo = Assert.Single(groups, g => g.Key == "Oslo Sofa");
        // Four items share one name and form one group; the first, Sofa01_Grey, gives the card its
        // name in the next check.
        Assert.Equal(["Sofa01_Grey", "Sofa01_Borrow", "Sofa01_Blue", "Sofa01_Green"], oslo.Entities.Select(e => e.ItemID));
        Assert.Contains(_tryOn.View.itemsListPresenter!.Cards, c => c.Name == "itemCard:Sofa01_Grey");
        Assert.All(groups.SelectMany(g => g.Entities), e => Assert.Equal(FurnitureCategory.Sofa, e.Category));
    }
}
