using System.Globalization;
using System.Numerics;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Automation;

/// <summary>
/// A replayable input script: one event per line, <c>#</c> starts a comment. Each line starts with its time:
/// <c>T</c> is seconds since the script started, <c>+D</c> is D seconds after the line above's time (after
/// the start for the first line). Lines run in the order they are written, so an absolute time may not come
/// before the line above's. Events: <c>T tap X Y</c>, <c>T tap-ui NAME</c>, <c>T drag X1 Y1 X2 Y2 SECONDS</c>,
/// <c>T drag-ui NAME DX DY SECONDS</c>, <c>T wheel X Y NOTCHES</c>, <c>T key NAME [SECONDS]</c>, <c>T type TEXT</c>,
/// <c>T wait NAME [input] [still] [TIMEOUT]</c>, <c>T wait-lift</c>, <c>T wait-log SECONDS TEXT</c>, <c>T capture FILE</c>, <c>T dump FILE</c>,
/// <c>T quit</c>. Positions and offsets are window pixels with the origin at the top left, y down.
/// A line that holds the script (a wait, a tap or drag on a control not ready yet, typing) pushes every later
/// line back by as long as it held, so <c>+D</c> after it counts from when it was done.
/// </summary>
public sealed class InputScript
{
    public const double DefaultKeySeconds = 0.1;

    /// <summary>Hours of hand-written events fit in far less; a larger file is refused before it is read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private const string InputWord = "input";

    private const string StillWord = "still";

    private InputScript(IReadOnlyList<ScriptCommand> commands) => Commands = commands;

    /// <summary>In the order of the file, their times never going back.</summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    public static InputScript Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        double? previous = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            var at = Time(parts[0], previous, i + 1);
            commands.Add(ParseLine(at, parts, line, i + 1));
            previous = at;
        }

        return new InputScript(commands);
    }

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
            var length = reader.BaseStream.Length;
            if (length > MaxFileBytes)
            {
                throw new InputScriptException($"The input script {path} is refused: it is {length:N0} bytes, more than the {MaxFileBytes:N0} allowed");
            }

            text = reader.ReadToEnd();
        }
        // a device or pipe has no length to check and is not a script either
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new InputScriptException($"The input script {path} cannot be read: {e.Message}");
        }

        return Parse(text);
    }

    // "+D" counts from the line above; an absolute time that goes back would make the file's order a lie
    private static double Time(string token, double? previous, int line)
    {
        if (token[0] == '+')
        {
            var offset = token.Length > 1 && (char.IsAsciiDigit(token[1]) || token[1] == '.') ? Number(token[1..], line, "time", token) : throw NotANumber(line, "time", token);
            var sum = (previous ?? 0.0) + offset;
            return double.IsFinite(sum) ? sum : throw NotANumber(line, "time", token);
        }

        var at = Number(token, line, "time");
        if (at < previous)
        {
            throw Error(line, $"time {token} comes before the line above's ({previous.Value.ToString("0.###", CultureInfo.InvariantCulture)} s): lines run in the order they are written");
        }

        return at;
    }

    private static ScriptCommand ParseLine(double at, string[] p, string text, int line)
    {
        if (p.Length < 2)
        {
            throw Error(line, "a time needs an event after it");
        }

        switch (p[1])
        {
            case "tap":
                Expect(p, 4, line, "tap X Y");
                return new TapCommand(at, line, Point(p[2], p[3], line));
            case "tap-ui":
                Expect(p, 3, line, "tap-ui NAME");
                return new TapUiCommand(at, line, p[2]);
            case "drag":
                Expect(p, 7, line, "drag X1 Y1 X2 Y2 SECONDS");
                return new DragCommand(at, line, Point(p[2], p[3], line), Point(p[4], p[5], line), Math.Max(0.0, Number(p[6], line, "SECONDS")));
            case "drag-ui":
                Expect(p, 6, line, "drag-ui NAME DX DY SECONDS");
                return new DragUiCommand(at, line, p[2], Point(p[3], p[4], line, "DX", "DY"), Math.Max(0.0, Number(p[5], line, "SECONDS")));
            case "type":
                if (p.Length < 3)
                {
                    throw Error(line, "expected type TEXT");
                }

                return new TypeCommand(at, line, RestAfterWords(text, 2));
            case "drop":
                if (p.Length < 3)
                {
                    throw Error(line, "expected drop PATH");
                }

                return new DropCommand(at, line, Path.GetFullPath(RestAfterWords(text, 2)));
            case "wheel":
                Expect(p, 5, line, "wheel X Y NOTCHES");
                return new WheelCommand(at, line, Point(p[2], p[3], line), (float)Number(p[4], line, "NOTCHES"));
            case "wait":
                return ParseWait(at, p, line);
            case "wait-lift":
                Expect(p, 2, line, "wait-lift");
                return new WaitLiftCommand(at, line);
            case "wait-log":
                if (p.Length < 4)
                {
                    throw Error(line, "expected wait-log SECONDS TEXT");
                }

                return new WaitLogCommand(at, line, Math.Max(0.0, Number(p[2], line, "SECONDS")), RestAfterWords(text, 3));
            case "wait-file":
                if (p.Length < 4)
                {
                    throw Error(line, "expected wait-file SECONDS FILE");
                }

                return new WaitFileCommand(at, line, Math.Max(0.0, Number(p[2], line, "SECONDS")), RestAfterWords(text, 3));
            case "key":
                if (p.Length is not (3 or 4))
                {
                    throw Error(line, "expected key NAME [SECONDS]");
                }

                // by name only: the enum parser would also take a number ("1" is A, "99" is no key at all)
                var name = Enum.GetNames<Key>().FirstOrDefault(n => string.Equals(n, p[2], StringComparison.OrdinalIgnoreCase));
                if (name is null || name == nameof(Key.None))
                {
                    throw Error(line, $"unknown key \"{p[2]}\"");
                }

                var key = Enum.Parse<Key>(name);
                return new KeyCommand(at, line, key, p.Length == 4 ? Math.Max(0.0, Number(p[3], line, "SECONDS")) : DefaultKeySeconds);
            case "capture":
                Expect(p, 3, line, "capture FILE");
                return new CaptureCommand(at, line, p[2]);
            case "dump":
                Expect(p, 3, line, "dump FILE");
                return new DumpCommand(at, line, p[2]);
            case "quit":
                Expect(p, 2, line, "quit");
                return new QuitCommand(at, line);
            default:
                throw Error(line, $"unknown event \"{p[1]}\"");
        }
    }

    // wait NAME, then optionally input, still and TIMEOUT in that order
    private static WaitCommand ParseWait(double at, string[] p, int line)
    {
        const string form = "wait NAME [input] [still] [TIMEOUT]";
        if (p.Length is < 3 or > 6)
        {
            throw Error(line, "expected " + form);
        }

        var i = 3;
        var input = TakeWord(p, ref i, InputWord);
        var still = TakeWord(p, ref i, StillWord);
        double? timeout = i < p.Length ? Math.Max(0.0, Number(p[i++], line, "TIMEOUT")) : null;
        if (i < p.Length)
        {
            throw Error(line, "expected " + form);
        }

        return new WaitCommand(at, line, p[2], input, timeout) { Still = still };
    }

    private static bool TakeWord(string[] parts, ref int i, string word)
    {
        if (i < parts.Length && parts[i] == word)
        {
            i++;
            return true;
        }

        return false;
    }

    private static void Expect(string[] parts, int count, int line, string form)
    {
        if (parts.Length != count)
        {
            throw Error(line, "expected " + form);
        }
    }

    private static Vector2 Point(string x, string y, int line, string xName = "X", string yName = "Y") =>
        new((float)Number(x, line, xName), (float)Number(y, line, yName));

    // the text keeps its inner and leading spaces: only the one blank after the last word before it separates
    private static string RestAfterWords(string text, int words)
    {
        var i = 0;
        for (var word = 0; word < words; word++)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i]))
            {
                i++;
            }

            while (i < text.Length && !char.IsWhiteSpace(text[i]))
            {
                i++;
            }
        }

        return text[Math.Min(i + 1, text.Length)..].TrimEnd();
    }

    private static double Number(string text, int line, string what, string? shown = null)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            throw NotANumber(line, what, shown ?? text);
        }

        return value;
    }

    private static InputScriptException NotANumber(int line, string what, string text) => Error(line, $"{what} \"{text}\" is not a number");

    private static InputScriptException Error(int line, string message) => new($"Input script line {line}: {message}");
}
