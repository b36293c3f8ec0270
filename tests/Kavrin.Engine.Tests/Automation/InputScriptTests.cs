/*
 * Pins down the script format: which lines become which commands, which are refused and with what
 * message, and how times are worked out. InputScript.Parse does all this on a string, so no app or
 * clock is needed; Load is called just to see how a missing file is reported. The tables
 * ValidLines and BadScripts feed one theory each, so a new event or rule can be covered by adding
 * rows.
 */
using System.Numerics;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Tests.Automation;

public sealed class InputScriptTests
{
    public static TheoryData<string, ScriptCommand> ValidLines => new()
    {
        { "0.5 tap 10 20", new TapCommand(0.5, 1, new Vector2(10, 20)) },
        { "1 tap-ui menuButtons[1]", new TapUiCommand(1, 1, "menuButtons[1]") },
        { "2 drag 0 0 100 -50.5 0.75", new DragCommand(2, 1, Vector2.Zero, new Vector2(100, -50.5f), 0.75) },
        { "2 drag 0 0 1 1 -3", new DragCommand(2, 1, Vector2.Zero, Vector2.One, 0) },
        { "3 key space", new KeyCommand(3, 1, Key.Space, InputScript.DefaultKeySeconds) },
        { "3 key PageDown 2", new KeyCommand(3, 1, Key.PageDown, 2) },
        { "3 key F12 -1", new KeyCommand(3, 1, Key.F12, 0) },
        { "3 key Delete", new KeyCommand(3, 1, Key.Delete, InputScript.DefaultKeySeconds) },
        { "2.5 drag-ui sofa 120 -40.5 0.5", new DragUiCommand(2.5, 1, "sofa", new Vector2(120, -40.5f), 0.5) },
        { "2.5 drag-ui menuButtons[0] 0 0 -2", new DragUiCommand(2.5, 1, "menuButtons[0]", Vector2.Zero, 0) },
        { "4 type Ada Lovelace", new TypeCommand(4, 1, "Ada Lovelace") },
        { "4	type  two  spaces kept, end trimmed  \r", new TypeCommand(4, 1, " two  spaces kept, end trimmed") },
        { "4 type x # a comment is no text", new TypeCommand(4, 1, "x") },
        { "5 dump out/screen.json", new DumpCommand(5, 1, "out/screen.json") },
        { "5 drop /tmp/my old chair.glb  ", new DropCommand(5, 1, "/tmp/my old chair.glb") },
        { "4 capture out/shot.png", new CaptureCommand(4, 1, "out/shot.png") },
        { "1e1 quit", new QuitCommand(10, 1) },
        { "  6\t tap\t1   2   # the corner", new TapCommand(6, 1, new Vector2(1, 2)) },
        { "7 quit\r", new QuitCommand(7, 1) },
        { "1 wheel 100 200 -2.5", new WheelCommand(1, 1, new Vector2(100, 200), -2.5f) },
        { "1 wheel 0 0 3", new WheelCommand(1, 1, Vector2.Zero, 3f) },
        { "1 wait menuButtons[0]", new WaitCommand(1, 1, "menuButtons[0]", false, null) },
        { "1 wait arPlacementButton input", new WaitCommand(1, 1, "arPlacementButton", true, null) },
        { "1 wait arPlacementButton input 30", new WaitCommand(1, 1, "arPlacementButton", true, 30) },
        { "1 wait piece[1] 2.5", new WaitCommand(1, 1, "piece[1]", false, 2.5) },
        { "1 wait sofa -1", new WaitCommand(1, 1, "sofa", false, 0) },
        { "1 wait input", new WaitCommand(1, 1, "input", false, null) },
        { "1 wait wall[1] still", new WaitCommand(1, 1, "wall[1]", false, null) { Still = true } },
        { "1 wait okButton input still 3", new WaitCommand(1, 1, "okButton", true, 3) { Still = true } },
        { "2 wait-lift", new WaitLiftCommand(2, 1) },
        { "1 wait-log 10 User confirmed placement", new WaitLogCommand(1, 1, 10, "User confirmed placement") },
        { "1 wait-log 10  two  spaces kept # not the comment  ", new WaitLogCommand(1, 1, 10, " two  spaces kept") },
        { "1 wait-log -3 [info] x", new WaitLogCommand(1, 1, 0, "[info] x") },
        { "+0.5 quit", new QuitCommand(0.5, 1) },
        { "+.25 tap 1 2", new TapCommand(0.25, 1, new Vector2(1, 2)) },
        { "+1e1 wait-log 2 ready", new WaitLogCommand(10, 1, 2, "ready") },
        { "-1 quit", new QuitCommand(-1, 1) },
    };

    /// <summary>
    /// After a wait's name come input and still, in that order; of what is left, one word is read
    /// as the timeout and two are a usage error. So "wait a still input" complains about the
    /// TIMEOUT and "wait a 5 input" about the form. Times must stay finite: 1e308 and 1.7e308 each
    /// fit, but their sum overflows, so the second line is refused. Times may repeat but not go
    /// back: 1 and then +1.5 make 2.5, so a 2 after them is too early.
    /// </summary>
    public static TheoryData<string, int, string> BadScripts => new()
    {
        { "1 jump 2 3", 1, "unknown event \"jump\"" },
        { "# start\n\n0.5 tap 1 2\n1 fly", 4, "unknown event \"fly\"" },
        { "soon tap 1 2", 1, "time \"soon\" is not a number" },
        { "NaN quit", 1, "time \"NaN\" is not a number" },
        { "Infinity quit", 1, "time \"Infinity\" is not a number" },
        { "1 tap 1 2\n2 tap 1 y", 2, "Y \"y\" is not a number" },
        { "1 drag 0 0 1 1 long", 1, "SECONDS \"long\" is not a number" },
        { "1 key A soon", 1, "SECONDS \"soon\" is not a number" },
        { "1 key Hyper", 1, "unknown key \"Hyper\"" },
        { "1 key None", 1, "unknown key \"None\"" },
        { "1 key 1", 1, "unknown key \"1\"" },
        { "1 key 99", 1, "unknown key \"99\"" },
        { "3", 1, "a time needs an event after it" },
        { "1 tap 1", 1, "expected tap X Y" },
        { "1 tap 1 2 3", 1, "expected tap X Y" },
        { "1 tap-ui", 1, "expected tap-ui NAME" },
        { "1 drop", 1, "expected drop PATH" },
        { "1 tap-ui two words", 1, "expected tap-ui NAME" },
        { "1 drag 0 0 1 1", 1, "expected drag X1 Y1 X2 Y2 SECONDS" },
        { "1 key", 1, "expected key NAME [SECONDS]" },
        { "1 key A 1 2", 1, "expected key NAME [SECONDS]" },
        { "1 capture", 1, "expected capture FILE" },
        { "1 quit now", 1, "expected quit" },
        { "1 type", 1, "expected type TEXT" },
        { "1 type    # only a comment", 1, "expected type TEXT" },
        { "1 drag-ui sofa 1 2", 1, "expected drag-ui NAME DX DY SECONDS" },
        { "1 drag-ui two words 1 2 3", 1, "expected drag-ui NAME DX DY SECONDS" },
        { "1 drag-ui sofa left 2 1", 1, "DX \"left\" is not a number" },
        { "1 drag-ui sofa 1 up 1", 1, "DY \"up\" is not a number" },
        { "1 drag-ui sofa 1 2 slow", 1, "SECONDS \"slow\" is not a number" },
        { "1 dump", 1, "expected dump FILE" },
        { "1 dump a.json b.json", 1, "expected dump FILE" },
        { "1 wheel 1 2", 1, "expected wheel X Y NOTCHES" },
        { "1 wheel 1 2 3 4", 1, "expected wheel X Y NOTCHES" },
        { "1 wheel 1 2 many", 1, "NOTCHES \"many\" is not a number" },
        { "1 wheel left 2 1", 1, "X \"left\" is not a number" },
        { "1 wait", 1, "expected wait NAME [input] [still] [TIMEOUT]" },
        { "1 wait a input 2 3", 1, "expected wait NAME [input] [still] [TIMEOUT]" },
        { "1 wait a 5 input", 1, "expected wait NAME [input] [still] [TIMEOUT]" },
        { "1 wait a still input", 1, "TIMEOUT \"input\" is not a number" },
        { "1 wait a input still 2 3", 1, "expected wait NAME [input] [still] [TIMEOUT]" },
        { "1 wait a inptu", 1, "TIMEOUT \"inptu\" is not a number" },
        { "1 wait a input soon", 1, "TIMEOUT \"soon\" is not a number" },
        { "1 wait-lift now", 1, "expected wait-lift" },
        { "1 wait-log 10", 1, "expected wait-log SECONDS TEXT" },
        { "1 wait-log 10   # only a comment", 1, "expected wait-log SECONDS TEXT" },
        { "1 wait-log soon ready", 1, "SECONDS \"soon\" is not a number" },
        { "+ quit", 1, "time \"+\" is not a number" },
        { "+-1 quit", 1, "time \"+-1\" is not a number" },
        { "++1 quit", 1, "time \"++1\" is not a number" },
        { "+x quit", 1, "time \"+x\" is not a number" },
        { "+Infinity quit", 1, "time \"+Infinity\" is not a number" },
        { "+1e999 quit", 1, "time \"+1e999\" is not a number" },
        { "1e308 quit\n+1.7e308 quit", 2, "time \"+1.7e308\" is not a number" },
        { "2 quit\n1 tap 0 0", 2, "time 1 comes before the line above's (2 s): lines run in the order they are written" },
        { "1 tap 0 0\n+1.5 key A\n2 quit", 3, "time 2 comes before the line above's (2.5 s): lines run in the order they are written" },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void A_line_becomes_its_command(string line, ScriptCommand expected)
    {
        var script = InputScript.Parse(line);

        // The two commands are separate objects, so this relies on commands comparing by value,
        // and a new command type has to do so too. Single also fails when the line yields no
        // command or more than one.
        Assert.Equal(expected, Assert.Single(script.Commands));
    }

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_bad_line_is_refused_with_its_line_number(string text, int line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));

        // The whole message is compared, so new wording in the parser needs the same change in the
        // table.
        Assert.Equal($"Input script line {line}: {message}", e.Message);
    }

    [Fact]
    public void Lines_keep_the_file_order_and_a_relative_time_counts_from_the_line_above_skipping_comments()
    {
        var script = InputScript.Parse("# a comment line\r\n+1 tap 0 0 # first at 1\r\n\r\n+0.5 key A\r\n   \r\n1.5 tap-ui start\r\n+0 quit\r\n+1.25 dump a.json\r\n#1 tap 5 5\r\n10 wait sofa");

        Assert.Equal(
            [(1.0, 2), (1.5, 4), (1.5, 6), (1.5, 7), (2.75, 8), (10.0, 10)],
            script.Commands.Select(c => (c.At, c.Line)));
        // A script of comments and blank lines is valid and simply has no commands; it does not
        // throw.
        Assert.Empty(InputScript.Parse("# nothing\n\n").Commands);
    }

    [Fact]
    public void A_script_file_that_cannot_be_read_names_the_file()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kavrin-missing-{Guid.NewGuid():N}.txt");

        // Throws accepts exactly this type, so Load has to turn the failed read into an
        // InputScriptException; a FileNotFoundException passing through would fail the test.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.Contains(path, e.Message);
    }
}
