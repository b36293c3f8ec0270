/*
 * Follows presses, taps and drags from the pointer system to the handlers on UI elements and scene
 * objects. Tests place images carrying recorders, send touches through the scene helper, and
 * compare one shared list of "Name:Event" entries, so order across elements is checked too. A
 * press stays with the element it began on, and becomes a click only if it is released there
 * without straying. Where no UI element is hit, the scene raycaster supplies the target.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    // the left and right halves of the window's middle row, in pixels
    private static readonly Vector2 Left = new(135, 480);
    private static readonly Vector2 Right = new(405, 480);

    private readonly UIScene _ui = new();
    private readonly List<string> _events = [];

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_tap_presses_releases_and_clicks_the_element_under_the_finger()
    {
        var left = Target("LeftBox", AnchorPreset.MiddleLeft);
        Target("RightBox", AnchorPreset.MiddleRight);

        _ui.Down(Left);
        Assert.Equal(["LeftBox:Down"], _events);
        Assert.Same(left.GameObject, _ui.Pointer.CurrentPress?.PressTarget);

        // A shift of about 3.6 pixels stays within the slop, so the release still clicks.
        _ui.Up(Left + new Vector2(3, -2));

        Assert.Equal(["LeftBox:Down", "LeftBox:Up", "LeftBox:Click"], _events);
        // The last event is the click; its data keeps the place of the press apart from the place
        // of the release.
        var data = left.Last!;
        Assert.Equal(0, data.PointerId);
        Assert.Equal(Left, data.PressPosition);
        Assert.Equal(Left + new Vector2(3, -2), data.Position);
        Assert.Equal("LeftBox", data.UIHit?.Name);
        Assert.Null(_ui.Pointer.CurrentPress);
    }

    // each row: where the finger goes after pressing the left box, and the events expected
    public static TheoryData<string, string[]> Releases => new()
    {
        { "lift over the other box", ["LeftBox:Down", "LeftBox:Up"] },
        { "wander past the slop and come back", ["LeftBox:Down", "LeftBox:Up"] },
        { "cancel", ["LeftBox:Down", "LeftBox:Up"] },
        { "second finger taps elsewhere", ["LeftBox:Down", "LeftBox:Up", "LeftBox:Click"] },
        { "new press before the release", ["LeftBox:Down", "LeftBox:Up", "RightBox:Down", "RightBox:Up", "RightBox:Click"] },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_press_clicks_only_when_released_over_the_same_element_without_straying(string how, string[] expected)
    {
        Target("LeftBox", AnchorPreset.MiddleLeft);
        Target("RightBox", AnchorPreset.MiddleRight);

        _ui.Down(Left);
        switch (how)
        {
            case "lift over the other box":
                _ui.MoveTo(Right);
                _ui.Up(Right);
                break;
            case "wander past the slop and come back":
                // 60 pixels up is still inside the box, which reaches 100 pixels from its middle,
                // so only the distance moved can cost the click. Coming back does not restore it.
                _ui.MoveTo(Left + new Vector2(0, 60));
                _ui.Up(Left);
                break;
            case "cancel":
                // A cancelled touch still sends Up, so that an element can drop its pressed state,
                // but no Click.
                _ui.Send(Left, TouchPhase.Canceled);
                break;
            case "second finger taps elsewhere":
                // While finger 0 holds its press, another finger gets no events of its own and
                // does not disturb that press.
                _ui.Send(Right, TouchPhase.Began, finger: 1);
                _ui.Send(Right, TouchPhase.Ended, finger: 1);
                _ui.Up(Left);
                break;
            case "new press before the release":
                // Without a lift in between, the new press first closes the old one with an Up and
                // no Click.
                _ui.Down(Right);
                _ui.Up(Right);
                break;
        }

        Assert.Equal(expected, _events);
    }

    [Fact]
    public void Events_bubble_up_to_the_nearest_parent_with_a_handler()
    {
        var card = Target("Card", AnchorPreset.MiddleLeft);
        // The photo covers the card and is what the ray hits, but it has no handler, so the card
        // gets the events while UIHit still names the photo.
        UIFactory.AddImage(card, "Photo", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Color.White);

        _ui.Tap(Left);

        Assert.Equal(["Card:Down", "Card:Up", "Card:Click"], _events);
        Assert.Equal("Photo", card.Last?.UIHit?.Name);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_does_not_stop_the_press()
    {
        var box = Target("LeftBox", AnchorPreset.MiddleLeft);
        box.Throw = true;

        _ui.Tap(Left);

        Assert.Equal(["LeftBox:Down", "LeftBox:Up", "LeftBox:Click"], _events);
        // One log entry each for Down, Up and Click: an exception in one handler does not keep the
        // later events from coming.
        Assert.Equal(3, _ui.App.Log.Entries.Count(e => e.Text.Contains("LeftBox fails")));
    }

    [Fact]
    public void Moving_past_the_slop_turns_the_press_into_a_drag_of_the_nearest_drag_handler()
    {
        // The drag handler sits on the list and the press handler on the row inside it, so one
        // finger movement has to change its target.
        var list = UIFactory.AddImage(_ui.Canvas, "List", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Color.White).GameObject.AddComponent<DragRecorder>();
        list.Events = _events;
        var row = UIFactory.AddButton(list, "Row", "Row", AnchorPreset.MiddleLeft, Vector2.Zero, new Vector2(540, 200));
        var clicks = 0;
        row.OnClick.AddListener(() => clicks++);

        _ui.Down(Left);
        Assert.True(row.IsPressed);
        // 10 pixels is within the slop, so the row stays pressed.
        _ui.MoveTo(Left + new Vector2(0, 10));
        Assert.True(row.IsPressed);
        // 80 pixels is past it: the row loses its press without a click, and the list gets
        // BeginDrag and its first Drag in the same move.
        _ui.MoveTo(Left + new Vector2(0, 80));
        Assert.False(row.IsPressed);
        _ui.Up(Left + new Vector2(0, 120));

        Assert.Equal(["List:BeginDrag", "List:Drag", "List:Drag", "List:EndDrag"], _events);
        Assert.Equal(0, clicks);
        // Delta counts from the previous position, not from the press: 120 - 80 = 40. The release
        // moved the finger, so it brought a Drag before EndDrag.
        Assert.Equal(new Vector2(0, 40), list.Last!.Delta);
    }

    [Fact]
    public void Touches_that_miss_the_ui_go_to_the_scene_object_the_scene_raycaster_finds()
    {
        var chair = new GameObject(_ui.World, "Chair").AddComponent<PointerRecorder>();
        chair.Events = _events;
        var raycaster = new FixedSceneRaycaster(new ScenePointerHit(chair.GameObject, new Vector3(1, 0, 4), 4f));
        _ui.Pointer.SceneRaycaster = raycaster;
        Target("LeftBox", AnchorPreset.MiddleLeft);

        // The right half holds no UI, so the raycaster is asked; on the left the box wins,
        // although the raycaster would still report the chair.
        _ui.Tap(Right);
        _ui.Tap(Left);

        Assert.Equal(["Chair:Down", "Chair:Up", "Chair:Click", "LeftBox:Down", "LeftBox:Up", "LeftBox:Click"], _events);
        Assert.Equal(chair.GameObject, chair.Last?.SceneHit?.GameObject);
        Assert.Null(chair.Last?.UIHit);

        // lifted off the object: released, not clicked
        _ui.Down(Right);
        raycaster.Hit = null;
        _ui.Up(Right);
        // Skips the six entries of the two taps above.
        Assert.Equal(["Chair:Down", "Chair:Up"], _events.Skip(6));
    }

    // an image half the window wide and 400 units high, with a recorder on it
    private PointerRecorder Target(string name, AnchorPreset anchors)
    {
        // 540 x 400 units are 270 x 200 pixels, so a box anchored left and one anchored right meet
        // at the middle without overlapping.
        var image = UIFactory.AddImage(_ui.Canvas, name, anchors, Vector2.Zero, new Vector2(540, 400), Color.White);
        var recorder = image.GameObject.AddComponent<PointerRecorder>();
        recorder.Events = _events;
        return recorder;
    }

    /// <summary>
    /// Gives the same answer for every point, so a test steers the scene hit by setting Hit; null
    /// means nothing is there.
    /// </summary>
    private sealed class FixedSceneRaycaster(ScenePointerHit? hit) : IScenePointerRaycaster
    {
        public ScenePointerHit? Hit { get; set; } = hit;

        public ScenePointerHit? Raycast(World world, Vector2 screenPoint) => Hit;
    }
}
