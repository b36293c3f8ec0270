using System.Numerics;
using AR;
using Kavrin.App.Help;
using Kavrin.App.Scenes;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Input;
using Kavrin.Engine.UI;
using static Models.Enums;

namespace Kavrin.App.Tests.TryOn.Module1Tests;

/// <summary>Esc and the back button close the topmost thing first, and leaving a room with pieces in it asks.</summary>
[Collection(AppSingletons.Name)]
public sealed class BackOrderTests : IDisposable
{
    private readonly TryOnApp _tryOn = new();

    public void Dispose() => _tryOn.Dispose();

    private bool InTryOn => _tryOn.World.Scenes.IsLoaded(SceneNames.Module1);

    /// <summary>Whether the leave question is on screen, as a script's dump sees it.</summary>
    private bool DialogShown => ScreenDump.Collect(_tryOn.World).Any(e => e.Name == "leaveDialog");

    private string DialogText => _tryOn.App.Object("leaveDialog").GetComponentsInChildren<Text>().Single(t => t.Name == "Message").Value;

    private void OpenCatalogue()
    {
        Assert.True(_tryOn.View.openCatalogButton!.Click());
        _tryOn.App.Run(0.6);
    }

    [Fact]
    public void Esc_with_the_catalogue_open_closes_it_and_the_placed_piece_stays_until_the_user_confirms_leaving()
    {
        _tryOn.ScanRoom();
        var chair = _tryOn.PlaceChair();
        OpenCatalogue();

        _tryOn.Press(Key.Escape);
        _tryOn.App.Run(0.6);
        Assert.True(InTryOn);
        Assert.Equal(0f, _tryOn.View.panel!.AnchoredPosition.Y);
        Assert.False(chair.InstantiatedObject == null, "the chair still stands");
        Assert.False(DialogShown);

        // nothing left open: leaving asks, and Esc on the question stays
        _tryOn.Press(Key.Escape);
        Assert.True(DialogShown);
        Assert.Equal("Leave the try-on?", _tryOn.App.Object("leaveDialog").GetComponentsInChildren<Text>().Single(t => t.Name == "Title").Value);
        Assert.Equal("Your 1 placed piece will be removed.", DialogText);
        _tryOn.Press(Key.Escape);
        Assert.False(DialogShown);
        _tryOn.App.Step();
        Assert.True(InTryOn);

        // the dialog's own buttons, tapped: Stay, then Leave
        Assert.True(_tryOn.View.backButton!.Click());
        _tryOn.App.Step();
        _tryOn.App.Tap("leaveStayButton");
        Assert.False(DialogShown);
        Assert.Contains(chair, ARObjectsManager.ARModelTrackables);
        Assert.True(_tryOn.View.backButton.Click());
        _tryOn.App.Step();
        _tryOn.App.Tap("leaveConfirmButton");
        _tryOn.App.Step();
        Assert.False(InTryOn);
        Assert.Empty(ARObjectsManager.ARModelTrackables);
    }

    [Fact]
    public void While_a_piece_is_moved_Esc_closes_the_help_then_the_palette_then_puts_the_piece_back()
    {
        _tryOn.ScanRoom();
        var chair = _tryOn.PlaceChair("Chair02_Grey");
        var stood = chair.InstanceTransform!.Position;

        chair.SelectInteractable!.OnPointerClick(new PointerEventData());
        _tryOn.App.Step(2);
        Assert.Same(chair, _tryOn.Controller.PlacingObject);
        chair.InstanceTransform.Position = stood + new Vector3(0.4f, 0f, 0.2f);
        var palette = _tryOn.View.interactColorsPalletPresenter!;
        palette.Open();
        _tryOn.Press(Key.F1);
        var help = _tryOn.World.FindObjectOfType<HelpSheet>()!;
        Assert.True(help.IsOpen);

        _tryOn.Press(Key.Escape);
        Assert.False(help.IsOpen);
        Assert.True(palette.IsOpen);
        _tryOn.App.Step();

        _tryOn.Press(Key.Escape);
        Assert.False(palette.IsOpen);
        Assert.True(_tryOn.View.InPlacementView);
        Assert.Same(chair, _tryOn.Controller.PlacingObject);

        _tryOn.Press(Key.Escape);
        _tryOn.App.Step(2);
        Assert.False(_tryOn.View.InPlacementView);
        Assert.True(Vector3.Distance(stood, chair.InstanceTransform.Position) < 1e-3f, $"put back at {stood}, found at {chair.InstanceTransform.Position}");
        Assert.Contains(chair, ARObjectsManager.ARModelTrackables);
        Assert.True(InTryOn);

        // a new piece is removed by the same key, and the question then counts both pieces placed before
        _tryOn.Look(-25f);
        var second = _tryOn.PlaceChair();
        _tryOn.Pick("Chair04_Black", FurnitureCategory.Chairs);
        _tryOn.StepUntil(() => _tryOn.Controller.PlacingObject is not null, "the new piece");
        var fresh = _tryOn.Controller.PlacingObject!;
        _tryOn.Press(Key.Escape);
        _tryOn.App.Step(2);
        Assert.True(fresh.InstantiatedObject == null, "the new piece is removed");
        _tryOn.Press(Key.Escape);
        Assert.Equal("Your 2 placed pieces will be removed.", DialogText);
        Assert.Equal([chair, second], ARObjectsManager.ARModelTrackables);
    }

    [Fact]
    public void A_piece_placed_a_frame_ago_is_asked_for_and_leaving_an_empty_room_does_not_ask()
    {
        _tryOn.ScanRoom();
        _tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        var chair = _tryOn.AwaitPlaceable();

        // placed, and the back key in the very next frame
        _tryOn.App.HoldKeys(Key.Enter);
        _tryOn.App.HoldKeys(Key.Escape);
        _tryOn.App.HoldKeys();
        Assert.True(DialogShown);
        Assert.Equal("Your 1 placed piece will be removed.", DialogText);
        _tryOn.Press(Key.Escape);

        chair.SelectInteractable!.OnPointerClick(new PointerEventData());
        _tryOn.App.Step();
        Assert.True(_tryOn.View.deleteObjectButton!.Click());
        _tryOn.App.Step(2);

        _tryOn.App.HoldKeys(Key.Escape);
        Assert.False(DialogShown);
        _tryOn.App.HoldKeys();
        Assert.False(InTryOn);
    }
}
