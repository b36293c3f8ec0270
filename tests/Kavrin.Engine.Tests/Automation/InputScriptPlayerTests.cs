using System.Numerics;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Device;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tests.Imaging;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.Automation;

/// <summary>Quarter-second frames, so script times land exactly on frames; the window is 540 x 960.</summary>
public sealed class InputScriptPlayerTests : IDisposable
{
    private readonly HeadlessApp _app = new() { FrameTime = 0.25 };

    private InputState Input => _app.World.Input;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_tap_presses_in_one_frame_and_lifts_in_a_later_one_at_the_same_point()
    {
        var player = Play("0.5 tap 100 200");

        var frames = Record(5);

        // window y counts down from the top, touches count up from the bottom
        var at = new Vector2(100, 960 - 200);
        Assert.Equal(
            [[], [(TouchPhase.Began, at)], [(TouchPhase.Stationary, at)], [(TouchPhase.Ended, at)], []],
            frames);
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void A_drag_moves_the_finger_evenly_over_its_seconds_and_rests_a_frame_before_it_lifts()
    {
        Play("0.25 drag 0 100 200 300 1");

        var frames = Record(7);

        Assert.Equal(
            [
                [(TouchPhase.Began, new Vector2(0, 860))],
                [(TouchPhase.Moved, new Vector2(50, 810))],
                [(TouchPhase.Moved, new Vector2(100, 760))],
                [(TouchPhase.Moved, new Vector2(150, 710))],
                [(TouchPhase.Moved, new Vector2(200, 660))],
                [(TouchPhase.Ended, new Vector2(200, 660))],
                [],
            ],
            frames);
    }

    [Fact]
    public void A_key_is_held_for_its_seconds_and_then_let_go()
    {
        var player = Play("0.5 key Space 0.5\n0.5 key Enter");
        var held = new List<string>();

        for (var i = 0; i < 7; i++)
        {
            _app.Step();
            held.Add($"{(Input.GetKeyDown(Key.Space) ? "down" : Input.GetKey(Key.Space) ? "held" : Input.GetKeyUp(Key.Space) ? "up" : "-")}/{(Input.GetKey(Key.Enter) ? "E" : "-")}");
        }

        // a short press still lasts the frame it began in
        Assert.Equal(["-/-", "down/E", "held/-", "up/-", "-/-", "-/-", "-/-"], held);
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void Quit_asks_the_world_to_stop_at_its_time()
    {
        Play("1 quit");

        _app.Step(3);
        Assert.False(_app.World.QuitRequested);

        _app.Step();
        Assert.True(_app.World.QuitRequested);
    }

    [Fact]
    public void Tap_ui_taps_the_first_active_control_of_the_name()
    {
        _app.World.Screen.Set(540, 960, 96f);
        var canvas = UIFactory.CreateCanvas(_app.World);
        var clicks = 0;
        var hidden = UIFactory.AddButton(canvas, "saveButton", "Hidden", AnchorPreset.Center, Vector2.Zero, new Vector2(300, 160), () => clicks += 100);
        hidden.GameObject.SetActive(false);
        UIFactory.AddButton(canvas, "saveButton", "Save", AnchorPreset.TopLeft, new Vector2(200, -300), new Vector2(300, 160), () => clicks++);
        Play("0.25 tap-ui saveButton");

        _app.Run(2);

        Assert.Equal(1, clicks);
        Assert.Empty(_app.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_tap_on_an_object_that_shows_late_waits_for_it_and_pushes_later_events_back_as_long()
    {
        var clicks = 0;
        var button = AddButton("saveButton", () => clicks++);
        button.GameObject.SetActive(false);
        Play("0.25 tap-ui saveButton\n0.5 key Space");

        // waiting from 0.25 s; the key, due at 0.5 s, must not jump the queue
        _app.Step(4);
        Assert.Equal(0, clicks);
        Assert.False(Input.GetKey(Key.Space));

        button.GameObject.SetActive(true);
        double? spaceDownAt = null;
        for (var i = 0; i < 8; i++)
        {
            _app.Step();
            if (Input.GetKeyDown(Key.Space))
            {
                spaceDownAt = _app.World.Time.RealtimeSinceStartup;
            }
        }

        // found at 1.25 s after a 1 s wait, so the key goes down at 0.5 + 1 s
        Assert.Equal(1, clicks);
        Assert.Equal(1.5, spaceDownAt);
        Assert.Empty(_app.Log.Texts(LogLevel.Warning));
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData("tap-ui ghostButton")]
    [InlineData("drag-ui ghostButton 10 10 1")]
    public void An_object_that_never_shows_stops_the_script_with_an_error_and_asks_to_quit(string command)
    {
        var player = Play($"# waits from 0.25 s\n0.25 {command}\n6 key Space");

        _app.Run(5);
        Assert.False(_app.World.QuitRequested);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));

        var spaceSeen = false;
        for (var i = 0; i < 12; i++)
        {
            _app.Step();
            spaceSeen |= Input.GetKey(Key.Space);
        }

        Assert.Equal(["Input script line 2: no active, visible object named \"ghostButton\" appeared within 5 s"], _app.Log.Texts(LogLevel.Error));
        Assert.True(_app.World.QuitRequested);
        Assert.False(spaceSeen);
        Assert.True(player.IsFinished);
        Assert.Empty(Input.Touches);
    }

    [Fact]
    public void Drag_ui_presses_on_the_objects_centre_and_moves_by_the_offset_over_its_seconds()
    {
        // centre (100, 125) on screen, window y 835
        AddButton("card", null);
        Play("0.25 drag-ui card 100 -50 0.5");

        var frames = Record(5);

        Assert.Equal(
            [
                [(TouchPhase.Began, new Vector2(100, 125))],
                [(TouchPhase.Moved, new Vector2(150, 150))],
                [(TouchPhase.Moved, new Vector2(200, 175))],
                [(TouchPhase.Ended, new Vector2(200, 175))],
                [],
            ],
            frames);
    }

    [Fact]
    public void Type_types_into_the_focused_field_and_warns_when_none_is()
    {
        _app.World.Screen.Set(540, 960, 96f);
        var canvas = UIFactory.CreateCanvas(_app.World);
        var field = UIFactory.AddInputField(canvas, "nameField", "Your name", AnchorPreset.Center, Vector2.Zero, new Vector2(600, 120));
        Play("0.25 type lost\n0.5 tap-ui nameField\n1.5 type Ada  Lovelace ");

        _app.Run(2);

        Assert.True(field.IsFocused);
        Assert.Equal("Ada  Lovelace", field.Text);
        Assert.Equal(["Input script line 1: no focused text field to type into"], _app.Log.Texts(LogLevel.Warning));
    }
    [Fact]
    public void Capture_writes_the_next_drawn_frame_as_a_png()
    {
        var path = Path.Combine(_app.DataDirectory, "shots", "frame.png");
        var frame = new Texture2D(3, 2);
        frame.SetPixel(2, 1, Engine.Core.Color.White);
        _app.World.ScreenCapture.Grabber = new FixedGrabber(frame);
        Play($"0.25 capture {path}");

        _app.Step();

        var png = PngReader.Read(File.ReadAllBytes(path));
        Assert.Equal((3, 2), (png.Width, png.Height));
        Assert.Equal([255, 255, 255, 255], png.Pixels[8..12]);
        Assert.Contains($"Captured the screen to {path}", _app.Log.Texts(LogLevel.Info));
    }

    /// <summary>A 200 x 100 unit button with its corner at (100, 200) units: on the half-scale canvas its centre is at (100, 125) pixels.</summary>
    private Button AddButton(string name, Action? onClick)
    {
        _app.World.Screen.Set(540, 960, 96f);
        var canvas = UIFactory.CreateCanvas(_app.World);
        return UIFactory.AddButton(canvas, name, "Save", AnchorPreset.BottomLeft, new Vector2(100, 200), new Vector2(200, 100), onClick);
    }

    private InputScriptPlayer Play(string script)
    {
        var player = new InputScriptPlayer(InputScript.Parse(script), null);
        _app.World.Backend = player;
        return player;
    }

    private List<List<(TouchPhase, Vector2)>> Record(int frames)
    {
        var seen = new List<List<(TouchPhase, Vector2)>>();
        for (var i = 0; i < frames; i++)
        {
            _app.Step();
            seen.Add([.. Input.Touches.Select(t => (t.Phase, t.Position))]);
        }

        return seen;
    }

    private sealed class FixedGrabber(Texture2D frame) : IFrameGrabber
    {
        public Texture2D Grab() => frame;
    }
}
