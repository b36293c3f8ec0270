/*
 * Feeds whole input frames to the world and checks what reaches buttons, text fields and
 * colliders. The Frame helper submits one snapshot of mouse, keys and text and then steps the app
 * once, so presses and releases come from the difference between successive frames. The collider
 * test taps through the scene helper instead and collects its events in a shared list.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

/// <summary>The pointer system driven by the world's own input, frame by frame, as the window feeds it.</summary>
public sealed class FrameInputTests : IDisposable
{
    /// <summary>
    /// In screen pixels with y counted up from the bottom, the middle of a 540 x 960 window.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    private readonly UIScene _ui = new();
    private readonly List<string> _events = [];

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_mouse_click_in_the_window_clicks_the_button_under_it()
    {
        var clicks = 0;
        UIFactory.AddButton(_ui.Canvas, "Go", "Go", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 200), () => clicks++);

        Frame(new PointerFrame { MousePosition = Window(Centre), LeftButton = true });
        Assert.Equal(0, clicks);
        // The button is no longer held in this frame, which makes it the release; the click comes
        // only now.
        Frame(new PointerFrame { MousePosition = Window(Centre) });

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Typed_text_and_keys_reach_the_focused_field()
    {
        var field = UIFactory.AddInputField(_ui.Canvas, "Name", "Name", AnchorPreset.Center, Vector2.Zero, new Vector2(800, 160));
        var ended = new List<string>();
        field.OnEndEdit += ended.Add;
        // No field has focus yet, so this text must not turn up later.
        Frame(new PointerFrame { TypedText = "lost" });
        Frame(new PointerFrame { MousePosition = Window(Centre), LeftButton = true });
        Frame(new PointerFrame { MousePosition = Window(Centre) });

        Frame(new PointerFrame { TypedText = "oak" });
        Frame(new PointerFrame { KeysHeld = new HashSet<Key> { Key.Backspace } });
        // A frame without keys releases Backspace, so that the next frame counts as a new press.
        Frame(new PointerFrame());
        // One keystroke arrives both as a character and as a held key, yet must erase only once:
        // "oak" became "oa" before, and now "o".
        Frame(new PointerFrame { TypedText = "\b", KeysHeld = new HashSet<Key> { Key.Backspace } });
        Assert.Equal("o", field.Text);

        Frame(new PointerFrame { KeysHeld = new HashSet<Key> { Key.Enter } });
        Assert.Equal(["o"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_tap_that_misses_the_ui_reaches_the_collider_seen_through_the_main_camera()
    {
        var camera = new GameObject(_ui.World, "Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var chair = new GameObject(_ui.World, "Chair");
        chair.Transform.Position = new Vector3(0, 0, 5);
        chair.AddComponent<BoxCollider>();
        var recorder = chair.AddComponent<PointerRecorder>();
        recorder.Events = _events;

        _ui.Tap(Centre);
        Assert.Equal(["Chair:Down", "Chair:Up", "Chair:Click"], _events);
        // The box is one unit deep around z = 5, so its front face is at 4.5.
        var hit = recorder.Last!.PhysicsHit!.Value;
        // rays start on the near plane
        Assert.Equal(4.5f - camera.NearClipPlane, hit.Distance, 0.01f);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);

        // off to the side there is nothing; over a UI panel the panel wins
        _ui.Tap(new Vector2(20, 20));
        UIFactory.AddImage(_ui.Canvas, "Panel", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Color.White);
        _ui.Tap(Centre);
        // Still the three events of the first tap: neither the miss nor the tap on the panel added
        // one.
        Assert.Equal(3, _events.Count);

        // the camera sees only what its culling mask draws
        _ui.Canvas.GameObject.SetActive(false);
        // The canvas is off, so only the mask, which keeps layer 3 alone, can hide the chair from
        // this tap.
        camera.CullingMask = 1 << 3;
        _ui.Tap(Centre);
        Assert.Equal(3, _events.Count);
    }

    private void Frame(PointerFrame frame)
    {
        // The window size and dpi are overwritten here, so a test's frame states only pointer,
        // keys and text.
        _ui.World.Input.Submit(frame with { WindowWidth = UIScene.ScreenWidth, WindowHeight = UIScene.ScreenHeight, Dpi = 96f });
        _ui.App.Step();
    }

    // windows count y down from the top
    private static Vector2 Window(Vector2 screen) => new(screen.X, UIScene.ScreenHeight - screen.Y);
}
