/*
 * Drives a headless app with simulated fingers and checks what buttons, scroll lists, scene
 * objects, raw touch input and gesture recognizers receive. Each finger call also runs frames,
 * which is why touch phases change from one call to the next without an explicit step. The last
 * tests cover the waiting helpers, one limited by game time and the other by wall-clock time.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Gestures;
using Kavrin.Engine.Input;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tests.UI;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.Testing;

/// <summary>A 540 x 960 window at 96 dpi; the canvas is 1080 x 1920 units, so a canvas unit is half a pixel.</summary>
public sealed class HeadlessAppFingerTests : IDisposable
{
    private readonly HeadlessApp _app = new();
    private readonly Canvas _canvas;

    public HeadlessAppFingerTests()
    {
        // The size is set before the canvas is made, and the pixel positions in these tests depend
        // on it.
        _app.World.Screen.Set(540, 960, 96f);
        _canvas = UIFactory.CreateCanvas(_app.World);
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_tap_on_a_named_button_clicks_it_once_and_leaves_no_finger_down()
    {
        var clicks = 0;
        UIFactory.AddButton(_canvas, "saveButton", "Save", AnchorPreset.BottomLeft, new Vector2(100, 200), new Vector2(200, 100), () => clicks++);
        // Adding 100 makes a click on the wrong button show in the total, where a second click on
        // the right one would give 2.
        UIFactory.AddButton(_canvas, "otherButton", "Other", AnchorPreset.TopRight, new Vector2(-100, -200), new Vector2(200, 100), () => clicks += 100);
        _app.Step();

        // units (100..300, 200..300) are pixels (50..150, 100..150)
        Assert.Equal(new Vector2(100, 125), _app.Locate("saveButton"));
        _app.Tap("saveButton");

        Assert.Equal(1, clicks);
        Assert.False(_app.IsTouching());
        // The press must be released in the event system as well as in the input state.
        Assert.Null(PointerEventSystem.For(_app.World).CurrentPress);
    }

    [Fact]
    public void A_touch_on_something_missing_or_hidden_fails_naming_it()
    {
        var hidden = UIFactory.AddButton(_canvas, "hiddenButton", "Hidden", AnchorPreset.Center, Vector2.Zero, new Vector2(200, 100));
        hidden.GameObject.SetActive(false);

        Assert.Equal("\"nowhere\" is not on screen", Assert.Throws<InvalidOperationException>(() => _app.Tap("nowhere")).Message);
        Assert.Equal("\"hiddenButton\" is not on screen", Assert.Throws<InvalidOperationException>(() => _app.TouchDown("hiddenButton")).Message);
        // A failed lookup must not leave a finger behind, or later touches would start from a
        // wrong state.
        Assert.False(_app.IsTouching());
    }

    [Fact]
    public void A_drag_moves_a_scroll_list_with_the_finger()
    {
        // Ten items of 300 units fill at least 3000 in a view of 1000, so a scroll of 400 is not
        // cut short at the end.
        var list = UIFactory.AddScrollList(_canvas, "Catalogue", AnchorPreset.Center, Vector2.Zero, new Vector2(1080, 1000), 20f);
        for (var i = 0; i < 10; i++)
        {
            var item = UIFactory.AddListItem(list, $"Item{i}", 300f);
            UIFactory.AddImage(item, "Card", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Color.White);
        }

        // With inertia the list could glide on after the finger lifts, and the offset would no
        // longer equal the drag.
        list.Inertia = false;
        _app.Step();

        // 200 pixels up is 400 units down the list
        _app.Drag("Catalogue", new Vector2(0, 200));

        Assert.Equal(400f, list.ScrollOffset, 0.01f);
    }

    [Fact]
    public void A_touch_on_a_3d_object_reaches_its_pointer_handlers_through_the_main_camera()
    {
        var eye = new GameObject(_app.World, "Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -5f);
        eye.AddComponent<Camera>();
        var chair = new GameObject(_app.World, "Chair");
        chair.Transform.Position = new Vector3(1f, 0.5f, 0f);
        chair.AddComponent<BoxCollider>();
        chair.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(Vector3.One);
        chair.AddComponent<MeshRenderer>();
        var recorder = chair.AddComponent<PointerRecorder>();
        _app.Step();

        var onScreen = _app.Locate("Chair");
        // The middle of the window is (270, 480), and Y grows upwards, so a chair at positive X
        // and Y lies beyond both.
        Assert.True(onScreen.X > 270f && onScreen.Y > 480f, $"the chair sits right of and above the middle, not at {onScreen}");

        _app.TouchDown("Chair");
        Assert.Equal(["Chair:Down"], recorder.Events);
        Assert.Same(chair, recorder.Last?.SceneHit?.GameObject);
        _app.TouchUp();

        // The click comes after the release, and only because both happened on the same object.
        Assert.Equal(["Chair:Down", "Chair:Up", "Chair:Click"], recorder.Events);
    }

    [Fact]
    public void Fingers_report_their_phases_and_positions_and_misuse_fails()
    {
        var input = _app.World.Input;
        _app.TouchDown(new Vector2(100, 200));
        // The finger defaults to 0, and a new touch has no movement yet.
        Assert.Equal([new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began)], input.Touches);

        _app.TouchDown(new Vector2(300, 400), finger: 1);
        // Putting down the second finger ran a frame, in which the first one did not move.
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], input.Touches.Select(t => t.Phase));

        _app.TouchMove(new Vector2(110, 190));
        // The delta is the new position less the old: (110, 190) - (100, 200) = (10, -10).
        Assert.Equal(new Touch(0, new Vector2(110, 190), new Vector2(10, -10), TouchPhase.Moved), input.GetTouch(0));

        _app.TouchUp();
        // A lifted finger stays in the list for one frame as Ended, at its last position.
        Assert.Equal([TouchPhase.Ended, TouchPhase.Stationary], input.Touches.Select(t => t.Phase));
        Assert.Equal(new Vector2(110, 190), input.GetTouch(0).Position);

        // Finger 0 is up, so it can neither move nor lift again, and finger 1 is still down, so it
        // cannot be put down twice.
        Assert.Throws<InvalidOperationException>(() => _app.TouchMove(Vector2.Zero));
        Assert.Throws<InvalidOperationException>(() => _app.TouchUp());
        Assert.Throws<InvalidOperationException>(() => _app.TouchDown(Vector2.Zero, finger: 1));

        // a key press while a finger is down leaves the finger where it is
        _app.PressKeys(Key.LeftShift);
        Assert.Equal([TouchPhase.Stationary], input.Touches.Select(t => t.Phase));
        _app.TouchUp(finger: 1);
        // One more frame is needed for the Ended touch to leave the list.
        _app.Step();
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void Two_fingers_pinch_and_twist_as_the_gesture_recognizers_measure_them()
    {
        var pinch = new PinchRecognizer();
        var twist = new RotationRecognizer();
        _app.World.Gestures.Add(pinch);
        _app.World.Gestures.Add(twist);
        var scale = 1f;
        var turn = 0f;
        // Each event carries only the change since the last one: scale changes are ratios and
        // multiply up, while turns are angles and add up.
        pinch.GestureRecognizedEvent += _ => scale *= pinch.DeltaScale;
        twist.GestureRecognizedEvent += _ => turn += twist.DeltaRotation;

        _app.Pinch(new Vector2(270, 480), 100f, 250f);
        // The finger distance grows from 100 to 250 pixels, and 250 / 100 = 2.5 however many
        // frames it is split over.
        Assert.Equal(2.5f, scale, 3);
        Assert.Equal(0f, turn, 3);

        // Only the scale is reset, as the turn was just shown to be zero.
        scale = 1f;
        _app.Twist(new Vector2(270, 480), 200f, 60f);
        Assert.Equal(1f, scale, 3);
        // The test fixes the size of the turn but not which direction counts as positive.
        Assert.Equal(60f, MathF.Abs(turn), 1);
    }

    [Fact]
    public void Step_until_stops_on_the_frame_the_condition_holds()
    {
        var start = _app.World.Time.FrameCount;
        _app.StepUntil(() => _app.World.Time.FrameCount - start >= 5, 1.0, "five frames");
        Assert.Equal(5, _app.World.Time.FrameCount - start);

        // already true: no frame at all
        _app.StepUntil(() => true, 1.0, "nothing");
        Assert.Equal(5, _app.World.Time.FrameCount - start);
    }

    [Fact]
    public void Step_until_fails_naming_what_and_the_game_time_waited()
    {
        var start = _app.World.Time.FrameCount;

        var failure = Assert.Throws<TimeoutException>(() => _app.StepUntil(() => false, 0.5, "the door opening"));

        // Half a second is 30 frames, so a step advances game time by 1/60 s.
        Assert.Equal("the door opening did not happen within 0.5 s of game time (30 frames)", failure.Message);
        Assert.Equal(30, _app.World.Time.FrameCount - start);
    }

    [Fact]
    public void Step_until_done_fails_naming_what_after_its_wall_clock_patience()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var failure = Assert.Throws<TimeoutException>(() => _app.StepUntilDone(() => false, "the download", patienceSeconds: 0.2));

        Assert.StartsWith("the download did not happen within 0.2 s of wall-clock time (", failure.Message);
        // The lower bound proves that it really waited; the upper one is loose so that a slow
        // machine does not fail the test.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.2, 10.0);
    }
}
