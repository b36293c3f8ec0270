/*
 * Tests the undo and redo buttons of a HistoryRoom: their state, picture and mirroring for each
 * mix of past and future steps, their click handlers while the history is switched on and off, and
 * their place on screen. Steps are made by calling SaveState and then moving a corner, as the
 * history stores the room as it is before a change. The arrow's direction is measured from the
 * texture's pixels, so it is checked as the user sees it and not just by its scale.
 */
using System.Numerics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.Planner.History;

[Collection(AppSingletons.Name)]
public sealed class HistoryButtonsTests
{
    private static readonly Vector3 OneMetre = new(1f, 0f, 0f);

    private static Image ImageOf(Button button) => Assert.IsType<Image>(button.TargetGraphic);

    // which way the arrow on screen points: the side of the face that holds more of the arrow's ink (the
    // head's barbs sit at the tip), turned by the mirroring of the image
    private static int PointsTo(Button button)
    {
        var image = ImageOf(button);
        var texture = Assert.IsType<Texture2D>(image.Texture);
        var moment = 0f;
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                // Darkness in the red channel counts as ink, so white pixels add nothing.
                var ink = 1f - texture.GetPixel(x, y).R;
                // Weighs ink by its distance from the vertical middle line. In a texture 64 wide,
                // column 0 counts -31.5 and column 63 counts +31.5, so the evenly spread shaft
                // cancels out and the head decides the sign.
                moment += ink * (x + 0.5f - texture.Width / 2f);
            }
        }

        // Gives -1 for left and 1 for right. A negative X scale mirrors the image, so ink on the
        // right (1) with scale -1 gives -1. Evenly spread ink would give 0 and match neither
        // direction.
        return Math.Sign(moment) * Math.Sign(image.Transform.LocalScale.X);
    }

    /// <summary>Presses with a drag between them, then undos, so that there are steps to undo, to redo, both or none.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Each_button_takes_input_shows_its_arrow_and_mirrors_it_by_its_stack(bool withPast, bool withFuture)
    {
        using var room = new HistoryRoom();
        var history = room.History;
        // One press for each stack that should hold a step, and a single undo then moves the last
        // one to the future. With both wanted, two presses and one undo leave 1 and 1; with only
        // the future, one press and one undo leave 0 and 1.
        var presses = (withPast ? 1 : 0) + (withFuture ? 1 : 0);
        for (var i = 0; i < presses; i++)
        {
            history.SaveState();
            room.Points[0].Position += OneMetre;
        }

        if (withFuture)
        {
            history.GetPreviousState();
        }

        Assert.Equal((withPast ? 1 : 0, withFuture ? 1 : 0), (history.PastCount, history.FutureCount));
        var (undo, redo) = (room.Buttons.Undo, room.Buttons.Redo);
        // If both textures were the same object, the Same checks below would pass whichever one a
        // button showed.
        Assert.NotSame(history.activeSprite, history.disabledSprite);

        Assert.Equal(withPast, undo.Interactable);
        Assert.Same(withPast ? history.activeSprite : history.disabledSprite, ImageOf(undo).Texture);
        // The two textures point opposite ways: the active one left, the disabled one right. Undo
        // therefore mirrors only the disabled texture and redo only the active one, which is why
        // the expected signs are swapped between the buttons.
        Assert.Equal(withPast ? 1f : -1f, ImageOf(undo).Transform.LocalScale.X);
        Assert.Equal(withFuture, redo.Interactable);
        Assert.Same(withFuture ? history.activeSprite : history.disabledSprite, ImageOf(redo).Texture);
        Assert.Equal(withFuture ? -1f : 1f, ImageOf(redo).Transform.LocalScale.X);

        // whatever the look, undo points back (left) and redo forward (right)
        Assert.Equal((-1, 1), (PointsTo(undo), PointsTo(redo)));
    }

    [Fact]
    public void The_buttons_undo_and_redo_when_tapped_and_let_go_of_their_handlers_while_the_history_is_off()
    {
        using var room = new HistoryRoom();
        var history = room.History;
        var corner = room.Points[2];
        var start = corner.Position;
        history.SaveState();
        corner.Position += OneMetre;
        room.Step();

        room.App.Tap("undoButton");
        Assert.Equal(start, corner.Position);
        room.App.Tap("redoButton");
        Assert.Equal(start + OneMetre, corner.Position);
        // Exactly one handler each; a second one would make a single tap undo or redo two steps.
        Assert.Equal((1, 1), (room.Buttons.Undo.OnClick.ListenerCount, room.Buttons.Redo.OnClick.ListenerCount));

        history.Enabled = false;
        Assert.Equal((0, 0), (room.Buttons.Undo.OnClick.ListenerCount, room.Buttons.Redo.OnClick.ListenerCount));
        room.App.Tap("undoButton");
        // The tap came while a step was still there to undo, so an unmoved corner shows that the
        // handler was really gone.
        Assert.Equal(start + OneMetre, corner.Position);

        history.Enabled = true;
        // Back to one and not two, so switching on again does not pile up handlers. The undo that
        // follows also shows that the stored step outlived the time the history was off.
        Assert.Equal((1, 1), (room.Buttons.Undo.OnClick.ListenerCount, room.Buttons.Redo.OnClick.ListenerCount));
        room.App.Tap("undoButton");
        Assert.Equal(start, corner.Position);

        // the undo button has nothing left to undo, so a tap on it is refused
        Assert.False(room.Buttons.Undo.Click());
    }

    [Fact]
    public void The_builder_puts_two_round_buttons_side_by_side_in_the_top_right_corner()
    {
        using var room = new HistoryRoom();
        var (undo, redo) = (room.Buttons.Undo, room.Buttons.Redo);
        Assert.Same(undo, room.History.backButton);
        Assert.Same(redo, room.History.forwardButton);
        Assert.Equal(("undoButton", "redoButton"), (undo.GameObject.Name, redo.GameObject.Name));

        var screen = room.World.Screen;
        var undoRect = undo.GetComponent<RectTransform>()!;
        var redoRect = redo.GetComponent<RectTransform>()!;
        // Both anchors at (1, 1) tie the button to the top right corner, so it keeps its distance
        // from there when the canvas changes size.
        Assert.Equal((Vector2.One, Vector2.One), (undoRect.AnchorMin, undoRect.AnchorMax));
        Assert.Equal((Vector2.One, Vector2.One), (redoRect.AnchorMin, redoRect.AnchorMax));
        var (u, r) = (undoRect.ScreenRect, redoRect.ScreenRect);
        // Centres may differ by half a pixel in height; the checks below then need a real gap
        // between the buttons and both of them inside the screen's right half and top quarter.
        Assert.Equal(u.Center.Y, r.Center.Y, 0.5f);
        Assert.True(u.XMax < r.XMin, $"undo {u} is not left of redo {r}");
        Assert.True(u.XMin > screen.Width / 2f && r.XMax <= screen.Width, $"the buttons {u} {r} are not in the right half");
        Assert.True(u.YMin > screen.Height * 0.75f && u.YMax <= screen.Height, $"the buttons {u} are not near the top");
        foreach (var button in new[] { undo, redo })
        {
            var image = ImageOf(button);
            Assert.Equal(ImageShape.Ellipse, image.Shape);
            Assert.Equal(Kavrin.Engine.Core.Color.White, image.Color);
        }
    }
}
