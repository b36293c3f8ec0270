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
    public void A_drag_moves_the_finger_evenly_over_its_seconds()
    {
        Play("0.25 drag 0 100 200 300 1");

        var frames = Record(6);

        Assert.Equal(
            [
                [(TouchPhase.Began, new Vector2(0, 860))],
                [(TouchPhase.Moved, new Vector2(50, 810))],
                [(TouchPhase.Moved, new Vector2(100, 760))],
                [(TouchPhase.Moved, new Vector2(150, 710))],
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
    public void Tap_ui_taps_the_named_control_and_warns_about_a_name_that_is_not_on_screen()
    {
        _app.World.Screen.Set(540, 960, 96f);
        var canvas = UIFactory.CreateCanvas(_app.World);
        var clicks = 0;
        UIFactory.AddButton(canvas, "saveButton", "Save", AnchorPreset.TopLeft, new Vector2(200, -300), new Vector2(300, 160), () => clicks++);
        var hidden = UIFactory.AddButton(canvas, "hiddenButton", "Hidden", AnchorPreset.Center, Vector2.Zero, new Vector2(300, 160), () => clicks += 100);
        hidden.GameObject.SetActive(false);
        Play("0.25 tap-ui saveButton\n1 tap-ui hiddenButton\n2 tap-ui nowhere");

        _app.Run(3);

        Assert.Equal(1, clicks);
        Assert.Equal(
            [
                "Input script line 2: no active, visible object named \"hiddenButton\" to tap",
                "Input script line 3: no active, visible object named \"nowhere\" to tap",
            ],
            _app.Log.Texts(LogLevel.Warning));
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
