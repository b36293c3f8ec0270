/*
 * Runs short input scripts against a headless app and checks what the app sees frame by frame:
 * touches, keys, the wheel, dropped files, clicks, log lines and captures. Play parses a script
 * and makes its player the world's input backend; each step then moves the clock on by 0.25 s, so
 * step n is the frame at n x 0.25 s. Record and RecordKeyDowns step the app while they note
 * touches or key presses, so a second call goes on where the first left off. Scripts are played
 * before the first step, which makes script times and world times agree.
 */
using System.Numerics;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tests.Imaging;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.Automation;

/// <summary>Quarter-second frames, so script times land exactly on frames; the window is 540 x 960.</summary>
public sealed class InputScriptPlayerTests : IDisposable
{
    /// <summary>
    /// 0.25 is exact in binary, so adding up frames brings no rounding and tests can compare times
    /// with plain equality, such as 1.75 after seven steps.
    /// </summary>
    private readonly HeadlessApp _app = new() { FrameTime = 0.25 };

    private InputState Input => _app.World.Input;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_tap_presses_in_one_frame_and_lifts_in_a_later_one_at_the_same_point()
    {
        // Due at 0.5 s, the tap begins in the second frame, rests in the third and lifts in the
        // fourth, at 1.0 s; the fifth shows that an ended touch is gone again.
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
        // One second is four frames, so the 200 pixels across go in steps of 50. The finger
        // arrives at 1.25 s and lifts in the next frame without moving; window y 100 to 300 reads
        // as touch y 860 to 660.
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
        // Both keys are due in the second frame. Space comes up at 0.5 + 0.5 = 1.0 s; Enter names
        // no seconds and takes the default.
        var player = Play("0.5 key Space 0.5\n0.5 key Enter");
        var held = new List<string>();

        for (var i = 0; i < 7; i++)
        {
            _app.Step();
            // GetKeyDown is asked before GetKey because a key that has just gone down also counts
            // as held; the other order would hide the frame it went down in.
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

        // Three steps end at 0.75 s, a frame too early; the fourth is the one at 1.0 s.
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
        // The hidden button has the same name and adds 100, so the final count tells which button
        // was hit: 1 means the visible one alone.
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
        // Eight more steps end at 3.0 s, past the lift at 2.0 s that completes the click, so the
        // click and the key can both be checked afterwards.
        for (var i = 0; i < 8; i++)
        {
            _app.Step();
            if (Input.GetKeyDown(Key.Space))
            {
                spaceDownAt = _app.World.Time.RealtimeSinceStartup;
            }
        }

        // seen at 1.25 s and standing still at 1.5 s, a 1.25 s wait, so the key goes down at 0.5 + 1.25 s
        Assert.Equal(1, clicks);
        Assert.Equal(1.75, spaceDownAt);
        Assert.Empty(_app.Log.Texts(LogLevel.Warning));
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// Each row holds a command, its timeout in seconds and the error it must end in; rows whose
    /// command names no timeout expect 5 s. Timeouts have to be multiples of the quarter-second
    /// frame, because the test turns them into a whole number of steps.
    /// </summary>
    public static TheoryData<string, double, string> TimedOutWaits => new()
    {
        { "tap-ui ghostButton", 5, "no active, visible object named \"ghostButton\" appeared within 5 s" },
        { "drag-ui ghostButton 10 10 1", 5, "no active, visible object named \"ghostButton\" appeared within 5 s" },
        { "wait ghostButton", 5, "no active, visible object named \"ghostButton\" appeared within 5 s" },
        { "wait ghostButton input 2", 2, "no active, visible object named \"ghostButton\" appeared within 2 s" },
        { "wait closedButton input 1.5", 1.5, "the object named \"closedButton\" is on screen but took no input within 1.5 s" },
        { "tap-ui closedButton", 5, "the object named \"closedButton\" is on screen but took no input within 5 s" },
        { "wait-log 1 Never said", 1, "no log line containing \"Never said\" came within 1 s" },
        { "wait-file 1.5 /nonexistent/kavrin/store-stopped", 1.5, "no file appeared at \"/nonexistent/kavrin/store-stopped\" within 1.5 s" },
    };

    [Theory]
    [MemberData(nameof(TimedOutWaits))]
    public void A_wait_that_runs_out_stops_the_script_with_an_error_and_asks_to_quit(string command, double timeout, string error)
    {
        var clicks = 0;
        var closed = AddButton("closedButton", () => clicks++);
        // This keeps the button on screen but closed to input, so waits on it must report "took no
        // input" and not that the object is missing.
        closed.GameObject.AddComponent<PanelGroup>().Interactable = false;
        var player = Play($"# waits from 0.25 s\n0.25 {command}\n+0 key Space");

        // tried first at 0.25 s, so the wait runs out in the frame at 0.25 s + the timeout
        _app.Step((int)(timeout / _app.FrameTime));
        // A 5 s timeout makes 20 steps, ending at 5.0 s with the deadline at 5.25 s; 1.5 s makes 6
        // steps, ending at 1.5 s with the deadline at 1.75 s. Either way the wait has one frame
        // left here.
        Assert.False(_app.World.QuitRequested);
        Assert.False(player.Failed);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));

        var spaceSeen = false;
        // The wait runs out in the first of these steps. The others show that the +0 key line
        // behind it is dropped and not merely run late.
        for (var i = 0; i < 12; i++)
        {
            _app.Step();
            spaceSeen |= Input.GetKey(Key.Space);
        }

        Assert.Equal([$"Input script line 2: {error}"], _app.Log.Texts(LogLevel.Error));
        Assert.True(_app.World.QuitRequested);
        Assert.True(player.Failed);
        Assert.False(spaceSeen);
        Assert.True(player.IsFinished);
        Assert.Empty(Input.Touches);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Wait_holds_the_script_until_the_object_shows_and_every_later_line_runs_as_much_later()
    {
        var button = AddButton("saveButton", null);
        button.GameObject.SetActive(false);
        Play("0.25 wait saveButton\n+0.5 key Space\n1 key Enter");
        // These steps end at 1.0 s. The keys stand at 0.75 s and 1 s in the script, so both would
        // have gone down by now if the wait did not hold them.
        var downs = RecordKeyDowns(4, Key.Space, Key.Enter);
        Assert.Empty(downs);

        button.GameObject.SetActive(true);
        downs = RecordKeyDowns(8, Key.Space, Key.Enter);

        // seen at 1.25 s, a second after it was due: the relative line runs half a second after that, the absolute one a second late
        Assert.Equal([(Key.Space, 1.75), (Key.Enter, 2.0)], downs);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// The control is visible from the start, so a plain wait ends in its first frame, at 0.25 s.
    /// With input it lasts until the first frame after BlocksRaycasts turns true, at 1.25 s. A
    /// timeout of 5 s caps the wait and does not lengthen it.
    /// </summary>
    [Theory]
    [InlineData("wait okButton input", 1.25)]
    [InlineData("wait okButton", 0.25)]
    [InlineData("wait okButton input 5", 1.25)]
    public void Wait_with_input_holds_until_the_control_takes_input_and_without_only_until_it_shows(string wait, double spaceAt)
    {
        var group = FadingInButton("okButton", null);
        Play($"0.25 {wait}\n+0 key Space");

        var downs = RecordKeyDowns(4, Key.Space);
        group.BlocksRaycasts = true;
        downs.AddRange(RecordKeyDowns(4, Key.Space));

        Assert.Equal([(Key.Space, spaceAt)], downs);
    }

    /// <summary>
    /// A drag of no distance counts as a click too, since press and lift fall on the same button.
    /// The key is due at 0.5 + 1.25 = 1.75 s, while the finger lifts at 2.0 s: a key line does not
    /// wait for the lift.
    /// </summary>
    [Theory]
    [InlineData("tap-ui okButton")]
    [InlineData("drag-ui okButton 0 0 0.25")]
    public void A_tap_or_drag_on_a_control_that_is_fading_in_waits_until_it_takes_input(string command)
    {
        // a menu fading in shows its buttons before they take touches: a tap then would be lost
        var clicks = 0;
        var group = FadingInButton("okButton", () => clicks++);
        Play($"0.25 {command}\n0.5 key Space");

        var downs = RecordKeyDowns(4, Key.Space);
        Assert.Equal(0, clicks);
        Assert.Empty(downs);

        group.BlocksRaycasts = true;
        downs = RecordKeyDowns(8, Key.Space);

        // taking input at 1.25 s, in the same place at 1.5 s: pressed then, 1.25 s late
        Assert.Equal(1, clicks);
        Assert.Equal([(Key.Space, 1.75)], downs);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_tap_waits_for_the_finger_to_lift_from_a_long_drag_without_that_counting_against_its_timeout()
    {
        var clicks = 0;
        AddButton("saveButton", () => clicks++);
        // The drag stays on x = 500, clear of the button, and takes 6 s, longer than the 5 s a
        // tap-ui waits by default. If the time under the finger counted, the tap would give up
        // before the drag was over.
        Play("0.25 drag 500 10 500 100 6\n+0 tap-ui saveButton");

        // Run takes seconds where Step takes frames; 8 s leave room for the drag and the tap after
        // it.
        _app.Run(8);

        Assert.Equal(1, clicks);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_tap_on_a_control_that_is_sliding_in_waits_until_it_stands_still()
    {
        // 50 pixels high, moving 30 pixels a frame: a finger pressed on it while it moves is off it when it lifts
        var clicks = 0;
        var button = AddButton("slidingButton", () => clicks++);
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        Play("0.25 tap-ui slidingButton");

        // The button moves after each of these four frames, the last time at 1.0 s. The check
        // inside the loop makes a press on the moving button fail in the very frame it happens.
        for (var i = 0; i < 4; i++)
        {
            _app.Step();
            Assert.Empty(Input.Touches);
            rect.AnchoredPosition += new Vector2(0, 60);
        }

        // FindIndex gives -1 when no frame has a press, so a tap that never comes fails the index
        // check as well.
        var pressedAt = Record(6).FindIndex(touches => touches.Exists(t => t.Item1 == TouchPhase.Began));

        // in place from the first frame after the last move: pressed in the one after it
        Assert.Equal(1, pressedAt);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The drag arrives at 0.25 + 0.5 = 0.75 s and lifts a frame later, which puts the end of its
    /// wait at 1.25 s. The last two rows are for comparison: without wait-lift the key goes down
    /// while the finger is still on the screen, and with no finger down wait-lift ends at once.
    /// </summary>
    [Theory]
    [InlineData("0.25 tap 100 200\n+0 wait-lift", 1.0)]
    [InlineData("0.25 drag 0 0 10 10 0.5\n+0 wait-lift", 1.25)]
    [InlineData("0.25 tap 100 200", 0.25)]
    [InlineData("0.25 wait-lift", 0.25)]
    public void Wait_lift_holds_until_the_finger_of_the_last_tap_or_drag_has_lifted(string script, double spaceAt)
    {
        // released at 0.75 s (the tap) or 1.0 s (the drag): the app has handled the release when the next frame starts
        Play(script + "\n+0 key Space");

        Assert.Equal([(Key.Space, spaceAt)], RecordKeyDowns(6, Key.Space));
    }

    /// <summary>
    /// On the half-scale canvas a step of 60 units is 30 pixels a frame and one of 0.25 units an
    /// eighth of a pixel; still has to take both for movement. The rows without still end at 0.25 s
    /// although the button moves, so input alone does not ask for rest.
    /// </summary>
    [Theory]
    [InlineData("wait slidingButton still", 60, 1.5)]
    [InlineData("wait slidingButton", 60, 0.25)]
    [InlineData("wait slidingButton still", 0.25, 1.5)]
    [InlineData("wait slidingButton input", 0.25, 0.25)]
    public void Wait_still_holds_until_the_object_has_stopped_moving_even_slowly(string wait, float step, double spaceAt)
    {
        // a capture after a page has slid in must not catch it on the way, nor the last pixels an eased slide creeps
        var rect = AddButton("slidingButton", null).GameObject.GetComponent<RectTransform>()!;
        Play($"0.25 {wait}\n+0 key Space");

        var downs = new List<(Key, double)>();
        for (var i = 0; i < 4; i++)
        {
            downs.AddRange(RecordKeyDowns(1, Key.Space));
            rect.AnchoredPosition += new Vector2(0, step);
        }

        downs.AddRange(RecordKeyDowns(4, Key.Space));

        // moved last after the frame at 1.0 s, seen there at 1.25 s and again at 1.5 s: the key goes down in that frame
        Assert.Equal([(Key.Space, spaceAt)], downs);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Tap_ui_taps_a_3d_object_by_the_alias_an_app_gave_it_at_its_centre_through_the_main_camera()
    {
        new GameObject(_app.World, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var clicked = new List<string>();
        var first = AddPiece("first-guid", new Vector3(-1.5f, 0, 6), clicked);
        var second = AddPiece("second-guid", new Vector3(1.5f, 0, 6), clicked);
        // An alias adds a name and leaves the object's own in force: the last tap of the script
        // finds the first piece by first-guid.
        ScreenAlias.Set(first, "piece[0]", "Bed01_Grey");
        ScreenAlias.Set(second, "piece[1]", "Sofa02_Blue");
        // each tap waits for the finger to lift from the one before
        Play("0.25 tap-ui piece[1]\n+0 tap-ui piece[0]\n+0 tap-ui first-guid");

        _app.Run(5);

        // The list holds the objects' own names, so the tap on piece[1] shows up as second-guid.
        // Its place at the front proves the alias was followed, not the order of creation.
        Assert.Equal(["second-guid", "first-guid", "first-guid"], clicked);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Wait_log_holds_until_a_line_with_its_text_comes_after_the_line_above_ran()
    {
        // The key line runs at 0.5 s, and log lines count from then on, even before the wait is
        // due at 0.75 s. Space stands at 1.25 s in the script, before any delay is added.
        Play("0.5 key A\n+0.25 wait-log 3 User confirmed placement\n+0.5 key Space");

        // logged before the line above ran: it does not count
        _app.Step();
        _app.World.Logger.Info("User confirmed placement");
        var downs = RecordKeyDowns(4, Key.Space);
        // This is just the start of the wanted text, so the wait stays open. The warning after it
        // has more text on both sides and still meets the wait: the text may stand anywhere in the
        // line, and the line need not be an info.
        _app.World.Logger.Info("User confirmed");
        downs.AddRange(RecordKeyDowns(1, Key.Space));
        _app.World.Logger.Warning("[tryon] User confirmed placement of Bed01_Grey");
        downs.AddRange(RecordKeyDowns(6, Key.Space));

        // due at 0.75 s and met in the frame at 1.75 s: the line below runs a second late
        Assert.Equal([(Key.Space, 2.25)], downs);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Wait_file_holds_until_the_file_exists()
    {
        // The fresh Guid keeps the marker from existing beforehand; a leftover file would end the
        // wait in its first frame.
        var marker = Path.Combine(Path.GetTempPath(), "kavrin-wait-file-" + Guid.NewGuid().ToString("N"));
        Play($"0.25 wait-file 10 {marker}\n+0.25 key Space");
        try
        {
            var before = RecordKeyDowns(12, Key.Space);
            File.WriteAllText(marker, "");
            var after = RecordKeyDowns(4, Key.Space);

            // held from 0.25 s until the frame after the file came, at 3.25 s; the line below runs 0.25 s later
            Assert.Empty(before);
            Assert.Equal([(Key.Space, 3.5)], after);
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so this also works when the test
            // fails before the file is written.
            File.Delete(marker);
        }
    }

    /// <summary>
    /// All lines are logged between the frames at 0.25 s and 0.5 s. In the right order both waits
    /// are met at 0.5 s, and the +0 key goes down in that same frame. In reverse order "second" has
    /// gone by before the first wait is met, and a line with both words is used up by the first
    /// wait, so the second one runs out.
    /// </summary>
    [Theory]
    [InlineData(new[] { "first", "second" }, true)]
    [InlineData(new[] { "second", "first" }, false)]
    [InlineData(new[] { "first and second" }, false)]
    public void Wait_logs_in_a_row_are_each_met_by_a_line_of_their_own_in_order(string[] lines, bool met)
    {
        var player = Play("0.25 wait-log 1 first\n+0 wait-log 1 second\n+0 key Space");
        _app.Step();
        foreach (var line in lines)
        {
            _app.World.Logger.Info(line);
        }

        // Six steps end at 1.75 s, past the second wait's deadline of 0.5 + 1 = 1.5 s, so an unmet
        // wait has failed by the time player.Failed is read.
        var downs = RecordKeyDowns(6, Key.Space);

        Assert.Equal(met ? [(Key.Space, 0.5)] : [], downs);
        Assert.Equal(!met, player.Failed);
    }

    [Fact]
    public void Wheel_turns_the_wheel_for_one_frame_with_the_pointer_at_its_point()
    {
        // The points are window pixels, so y 200 reads as 960 - 200 = 760 and y 20 as 940. Notches
        // reach WheelDelta with their sign and fraction.
        Play("0.25 wheel 100 200 -2\n0.5 wheel 10 20 1.5");
        var seen = new List<(float, Vector2)>();

        for (var i = 0; i < 3; i++)
        {
            _app.Step();
            seen.Add((Input.WheelDelta, Input.MousePosition));
        }

        // the pointer stays where the wheel left it
        Assert.Equal([(-2f, new Vector2(100, 760)), (1.5f, new Vector2(10, 940)), (0f, new Vector2(10, 940))], seen);
    }

    [Fact]
    public void Wheel_over_a_list_scrolls_it()
    {
        _app.World.Screen.Set(540, 960, 96f);
        var canvas = UIFactory.CreateCanvas(_app.World);
        var list = UIFactory.AddScrollList(canvas, "list", AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(600, 400));
        // Six items of 300 units make 1800 in a list 400 high, so the content overflows and the
        // offset has room to grow.
        for (var i = 0; i < 6; i++)
        {
            UIFactory.AddListItem(list, $"item{i}", 300);
        }

        // the list covers window pixels 0..300 across and 760..960 down
        Play("0.25 wheel 100 900 -1");
        var before = list.ScrollOffset;

        _app.Step(2);

        // Only the direction is checked: a negative notch raises the offset. How far one notch
        // scrolls can change without breaking this.
        Assert.True(list.ScrollOffset > before, $"scrolled from {before} to {list.ScrollOffset}");
    }

    [Fact]
    public void Type_sends_one_character_a_frame_to_the_focused_field_and_holds_the_lines_below_until_done()
    {
        _app.World.Screen.Set(540, 960, 96f);
        var canvas = UIFactory.CreateCanvas(_app.World);
        var field = UIFactory.AddInputField(canvas, "nameField", "Your name", AnchorPreset.Center, Vector2.Zero, new Vector2(600, 120));
        var changes = new List<string>();
        field.OnValueChanged += changes.Add;
        // No field has the focus at 0.25 s, so the first type line is skipped with a warning. It
        // neither stops the script nor delays the lines below it, or the times checked further
        // down would be later.
        Play("0.25 type lost\n0.5 tap-ui nameField\n1.5 type Ad a\U0001F600\n+0 key Space");

        var spaceDownAt = RecordKeyDowns(12, Key.Space);

        Assert.True(field.IsFocused);
        Assert.Equal("Ad a\U0001F600", field.Text);

        // the tap is a frame late (the field is seen standing still first), so the typing is too; the emoji's
        // two halves go in one frame: five characters in the five frames from 1.75 s to 2.75 s
        Assert.Equal(["A", "Ad", "Ad ", "Ad a", "Ad a\U0001F600"], changes);
        Assert.Equal([(Key.Space, 2.75)], spaceDownAt);
        Assert.Equal(["Input script line 1: no focused text field to type into"], _app.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Drop_hands_its_file_to_the_input_of_one_frame_in_the_order_written()
    {
        Play("0.5 drop /tmp/a.glb\n+0 drop /tmp/b c.glb\n1 drop /tmp/d.glb");
        var seen = new List<(double At, string Path)>();
        // The files are gathered over 70 frames and each path is still expected just once, so a
        // file that stayed in DroppedFiles for a second frame would show up as a duplicate.
        for (var i = 0; i < 70; i++)
        {
            _app.Step();
            seen.AddRange(Input.DroppedFiles.Select(p => (_app.World.Time.RealtimeSinceStartup, p)));
        }

        Assert.Equal(["/tmp/a.glb", "/tmp/b c.glb", "/tmp/d.glb"], seen.Select(s => s.Path));
        Assert.Equal(seen[0].At, seen[1].At);
        Assert.True(seen[2].At > seen[1].At + 0.4, $"the third came at {seen[2].At} s");
    }

    [Fact]
    public void Type_right_after_the_tap_on_a_field_waits_for_the_tap_to_focus_it()
    {
        _app.World.Screen.Set(540, 960, 96f);
        var canvas = UIFactory.CreateCanvas(_app.World);
        var field = UIFactory.AddInputField(canvas, "nameField", "Your name", AnchorPreset.Center, Vector2.Zero, new Vector2(600, 120));
        // The type line is due at 0.25 s, a frame before the tap even presses. If it did not wait,
        // it would find no focused field, log a warning and lose its text.
        Play("0.25 tap-ui nameField\n+0 type Ada");

        _app.Step(10);

        Assert.Equal("Ada", field.Text);
        Assert.Empty(_app.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Drag_ui_presses_on_the_objects_centre_and_moves_by_the_offset_over_its_seconds()
    {
        // centre (100, 125) on screen, window y 835; seen at 0.25 s, standing still at 0.5 s
        AddButton("card", null);
        // The offset is in window pixels, where y counts down, so -50 moves the finger up, from
        // touch y 125 to 175. Half a second is two frames, each taking half the way: 50 across and
        // 25 up.
        Play("0.25 drag-ui card 100 -50 0.5");

        var frames = Record(6);

        Assert.Equal(
            [
                [],
                [(TouchPhase.Began, new Vector2(100, 125))],
                [(TouchPhase.Moved, new Vector2(150, 150))],
                [(TouchPhase.Moved, new Vector2(200, 175))],
                [(TouchPhase.Ended, new Vector2(200, 175))],
                [],
            ],
            frames);
    }

    [Fact]
    public void A_frame_that_holds_a_key_and_waits_for_a_log_line_allocates_nothing()
    {
        var player = Play("0.25 key Space 100\n+0 wait-log 100 never said");
        // The first step starts both the key and the wait. Each lasts 100 s, so nothing begins or
        // ends while the allocations are measured.
        _app.Step(2);
        Assert.True(Input.GetKey(Key.Space));

        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                // PollInput is called directly and not through Step, so the measurement covers the
                // player's own work and not that of a whole frame.
                player.PollInput(_app.World);
            }
        }));
    }

    [Fact]
    public void Capture_writes_the_next_drawn_frame_as_a_png()
    {
        // The test does not create the shots folder itself, so the capture has to make it;
        // otherwise there would be no file to read below.
        var path = Path.Combine(_app.DataDirectory, "shots", "frame.png");
        var frame = new Texture2D(3, 2);
        frame.SetPixel(2, 1, Engine.Core.Color.White);
        _app.World.ScreenCapture.Grabber = new FixedGrabber(frame);
        Play($"0.25 capture {path}");

        // The file is read straight after this one step, so the capture has to be written in full
        // by the time Step returns.
        _app.Step();

        var png = PngReader.Read(File.ReadAllBytes(path));
        Assert.Equal((3, 2), (png.Width, png.Height));
        // At four bytes a pixel, bytes 8 to 11 are the third pixel of the first row. The white
        // pixel was set at (2, 1), so the texture's row y = 1 has to come out as the top row of
        // the image.
        Assert.Equal([255, 255, 255, 255], png.Pixels[8..12]);
        Assert.Contains($"Captured the screen to {path}", _app.Log.Texts(LogLevel.Info));
    }

    /// <summary>A 200 x 100 unit button with its corner at (100, 200) units: on the half-scale canvas its centre is at (100, 125) pixels.</summary>
    private Button AddButton(string name, Action? onClick)
    {
        _app.World.Screen.Set(540, 960, 96f);
        var canvas = UIFactory.CreateCanvas(_app.World);
        // The corner (100, 200) plus half the size, (100, 50), gives a centre of (200, 250) units,
        // which half scale turns into (100, 125) pixels. Tests that spell out touch points depend
        // on these numbers.
        return UIFactory.AddButton(canvas, name, "Save", AnchorPreset.BottomLeft, new Vector2(100, 200), new Vector2(200, 100), onClick);
    }

    /// <summary>A button shown half faded in, its group holding touches back until the fade would end.</summary>
    private PanelGroup FadingInButton(string name, Action? onClick)
    {
        var button = AddButton(name, onClick);
        var group = button.GameObject.AddComponent<PanelGroup>();
        // Half alpha still counts as visible, so a plain wait accepts the button while touches are
        // held back. Callers get the group so that they can end the fade by setting BlocksRaycasts
        // to true.
        group.Alpha = 0.5f;
        group.BlocksRaycasts = false;
        return group;
    }

    // a unit box with a collider and a click handler that notes the object's own name
    private GameObject AddPiece(string name, Vector3 position, List<string> clicked)
    {
        var piece = new GameObject(_app.World, name);
        piece.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(Vector3.One);
        piece.AddComponent<MeshRenderer>();
        piece.AddComponent<BoxCollider>();
        // Pieces write to the caller's one list, so clicks on different pieces stay in the order
        // they came.
        piece.AddComponent<ClickRecorder>().Clicked = clicked;
        piece.Transform.Position = position;
        return piece;
    }

    /// <summary>
    /// Steps the app and notes the time of each press. GetKeyDown holds only in the frame a key
    /// goes down, so a held key is listed once. Keys that go down in the same frame come in the
    /// order they were passed in, not in script order.
    /// </summary>
    private List<(Key, double)> RecordKeyDowns(int frames, params Key[] keys)
    {
        var downs = new List<(Key, double)>();
        for (var i = 0; i < frames; i++)
        {
            _app.Step();
            foreach (var key in keys)
            {
                if (Input.GetKeyDown(key))
                {
                    downs.Add((key, _app.World.Time.RealtimeSinceStartup));
                }
            }
        }

        return downs;
    }

    /// <summary>
    /// Call this before stepping, or the script's times no longer match the frame counts the tests
    /// work with. The returned player is the one the world polls, so IsFinished and Failed can be
    /// read from it later.
    /// </summary>
    private InputScriptPlayer Play(string script)
    {
        var player = new InputScriptPlayer(InputScript.Parse(script), null);
        _app.World.Backend = player;
        return player;
    }

    /// <summary>
    /// Each frame's touches are copied into a list of their own, because Input.Touches shows a
    /// different set after the next step. An empty inner list is a frame without fingers.
    /// </summary>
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

    /// <summary>
    /// Notes Name, the object's own name, which an alias does not change. AddPiece replaces the
    /// default list with the shared one.
    /// </summary>
    private sealed class ClickRecorder : Behaviour, IPointerClickHandler
    {
        public List<string> Clicked { get; set; } = [];

        public void OnPointerClick(PointerEventData eventData) => Clicked.Add(Name);
    }

    /// <summary>
    /// Returns the same texture on each call, so the capture test knows the pixels that must end up
    /// in the file.
    /// </summary>
    private sealed class FixedGrabber(Texture2D frame) : IFrameGrabber
    {
        public Texture2D Grab() => frame;
    }
}
