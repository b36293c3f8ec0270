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
        { "4 capture out/shot.png", new CaptureCommand(4, 1, "out/shot.png") },
        { "1e1 quit", new QuitCommand(10, 1) },
        { "  6\t tap\t1   2   # the corner", new TapCommand(6, 1, new Vector2(1, 2)) },
        { "7 quit\r", new QuitCommand(7, 1) },
    };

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
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void A_line_becomes_its_command(string line, ScriptCommand expected)
    {
        var script = InputScript.Parse(line);

        Assert.Equal(expected, Assert.Single(script.Commands));
    }

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_bad_line_is_refused_with_its_line_number(string text, int line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));

        Assert.Equal($"Input script line {line}: {message}", e.Message);
    }

    [Fact]
    public void Commands_are_sorted_by_time_keeping_the_order_of_equal_times_and_skipping_comments()
    {
        var script = InputScript.Parse("# a comment line\r\n2 quit\r\n\r\n1 tap 0 0 # first at 1\r\n   \r\n1 key A\r\n0 tap-ui start\r\n#1 tap 5 5");

        Assert.Equal(
            [(0.0, 7), (1.0, 4), (1.0, 6), (2.0, 2)],
            script.Commands.Select(c => (c.At, c.Line)));
        Assert.Empty(InputScript.Parse("# nothing\n\n").Commands);
    }

    [Fact]
    public void A_script_file_that_cannot_be_read_names_the_file()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kavrin-missing-{Guid.NewGuid():N}.txt");

        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.Contains(path, e.Message);
    }
}
