using System.Globalization;
using System.Numerics;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Loop;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Automation;

/// <summary>
/// Replays an input script on top of a backend (or on its own, headless): line after line, each at its time,
/// it presses, drags and releases the emulated finger, turns the wheel, holds keys, types, waits, captures
/// frames, dumps the screen or quits. While a scripted pointer, key, wheel or text is active its frame replaces
/// what the window reported. A line may hold the script: a wait for an object or a log line, a tap or drag on a
/// control that does not take input yet or is still moving, or while the finger is still down from the last
/// one, typing (one character a frame); every later line is pushed back by as
/// long as it held, so a script depends on what the app does, not on how long it takes. A wait that times out
/// (by default after <see cref="ObjectWaitSeconds"/>) is logged, stops the script, sets <see cref="Failed"/> and
/// asks the app to quit. Time is the world's <see cref="Time.RealtimeSinceStartup"/>.
/// </summary>
public sealed class InputScriptPlayer : IFrameBackend
{
    public const double ObjectWaitSeconds = 5.0;

    /// <summary>How far a control may shift between two frames and still count as standing still for a tap.</summary>
    public const float StillPixels = 0.5f;

    /// <summary>How far an object may shift between two frames and count as arrived for <c>wait NAME still</c>: an eased
    /// slide creeps over its last pixels slowly enough to tap, but a capture then would catch it a few pixels short.</summary>
    public const float ArrivedPixels = 0.01f;

    private readonly InputScript _script;
    private readonly IFrameBackend? _inner;
    private readonly Dictionary<Key, double> _keysUntil = [];
    private readonly HashSet<Key> _keysJustPressed = [];

    // one report filled again whenever the script has something to say: the input reads it only until the next
    private readonly PointerFrame _frame = new();
    private readonly HashSet<Key> _keysHeld = [];
    private readonly ScriptLogWatch? _logWatch;
    private Logger? _watchedLog;
    private bool _started;
    private bool _keysWereHeld;
    private int _next;
    private double _shift;
    private bool _held;
    private double? _waitingSince;
    private Vector2? _lastSeenAt;
    private PointerStroke? _stroke;
    private Vector2 _lastPosition;
    private float _wheel;
    private string[]? _typing;
    private int _typed;
    private string _typedNow = "";
    private readonly List<string> _dropsNow = [];

    public InputScriptPlayer(InputScript script, IFrameBackend? inner)
    {
        ArgumentNullException.ThrowIfNull(script);
        _script = script;
        _inner = inner;
        if (script.Commands.Any(c => c is WaitLogCommand))
        {
            _logWatch = new ScriptLogWatch(script.Commands);
        }
    }

    /// <summary>Whether the script stopped early because a wait ran out: an object never appeared or took input, or a log line never came.</summary>
    public bool Failed { get; private set; }

    public bool IsFinished => _next >= _script.Commands.Count && _stroke is null && _keysUntil.Count == 0;

    public void PollInput(World world)
    {
        _inner?.PollInput(world);
        var now = world.Time.RealtimeSinceStartup;
        StartWatching(world);
        var commands = _script.Commands;
        while (_next < commands.Count)
        {
            var command = commands[_next];
            var due = command.At + _shift;
            if (now < due)
            {
                break;
            }

            // a log line counts for the wait-log below once this line runs: what came while it held does not
            if (command is not WaitLogCommand && _next + 1 < commands.Count && commands[_next + 1] is WaitLogCommand)
            {
                _logWatch!.Arm(_next + 1);
            }

            if (!Run(world, command, now))
            {
                _held = !Failed;
                break;
            }

            // counted from when the line was due, so a "+D" below it runs D after it was done
            if (_held)
            {
                _shift += now - due;
            }

            ResetHold();
            _next++;
        }

        if (_next >= commands.Count)
        {
            StopWatching();
        }

        SubmitScriptedFrame(world, now);
    }

    public void Render(World world) => _inner?.Render(world);

    /// <summary>Plays one line; false while it holds the script (or once the script has stopped).</summary>
    private bool Run(World world, ScriptCommand command, double now)
    {
        // one finger: a press waits for the last one to lift, or that one would never end; typing waits for the
        // tap that focuses its field to end
        if (_stroke is not null && command is TapCommand or TapUiCommand or DragCommand or DragUiCommand or TypeCommand)
        {
            return false;
        }

        switch (command)
        {
            case TapCommand tap:
                _stroke = new PointerStroke(tap.Position, tap.Position, now, 0.0);
                break;
            case TapUiCommand tapUi:
                if (!TryFindObject(world, tapUi, tapUi.ObjectName, takingInput: true, ObjectWaitSeconds, now, out var tapAt, StillPixels))
                {
                    return false;
                }

                _stroke = new PointerStroke(tapAt, tapAt, now, 0.0);
                break;
            case DragCommand drag:
                _stroke = new PointerStroke(drag.From, drag.To, now, drag.Seconds);
                break;
            case DragUiCommand dragUi:
                if (!TryFindObject(world, dragUi, dragUi.ObjectName, takingInput: true, ObjectWaitSeconds, now, out var dragFrom, StillPixels))
                {
                    return false;
                }

                _stroke = new PointerStroke(dragFrom, dragFrom + dragUi.Offset, now, dragUi.Seconds);
                break;
            case WaitCommand wait:
                return TryFindObject(world, wait, wait.ObjectName, wait.TakesInput, wait.Timeout ?? ObjectWaitSeconds, now, out _, wait.Still ? ArrivedPixels : null);
            case WaitLiftCommand:
                return _stroke is null;
            case WaitLogCommand waitLog:
                if (_logWatch!.HasSeen(_next))
                {
                    return true;
                }

                if (HeldFor(now) >= waitLog.Seconds)
                {
                    Fail(world, Invariant($"Input script line {waitLog.Line}: no log line containing \"{waitLog.Text}\" came within {waitLog.Seconds:0.##} s"));
                }

                return false;
            case WaitFileCommand waitFile:
                if (File.Exists(waitFile.Path))
                {
                    return true;
                }

                if (HeldFor(now) >= waitFile.Seconds)
                {
                    Fail(world, Invariant($"Input script line {waitFile.Line}: no file appeared at \"{waitFile.Path}\" within {waitFile.Seconds:0.##} s"));
                }

                return false;
            case WheelCommand wheel:
                _wheel += wheel.Notches;
                _lastPosition = wheel.Position;
                break;
            case TypeCommand type:
                return TypeNext(world, type);
            case DropCommand drop:
                _dropsNow.Add(drop.Path);
                break;
            case KeyCommand key:
                _keysUntil[key.Key] = now + key.Seconds;
                _keysJustPressed.Add(key.Key);
                break;
            case CaptureCommand capture:
                RequestCapture(world, capture.Path);
                break;
            case DumpCommand dump:
                ScreenDump.Write(world, dump.Path);
                break;
            case QuitCommand:
                world.RequestQuit();
                break;
        }

        return true;
    }

    /// <summary>Sends the next character of the text as the window would; true once the last one is out.</summary>
    private bool TypeNext(World world, TypeCommand type)
    {
        if (_typing is null)
        {
            if (PointerEventSystem.For(world).FocusedField is null)
            {
                world.Logger.Warning($"Input script line {type.Line}: no focused text field to type into");
                return true;
            }

            _typing = TextElements(type.Text);
            _typed = 0;
        }

        // a character is what a reader sees as one: a surrogate pair or an accent with its letter goes in one frame
        if (_typed < _typing.Length)
        {
            _typedNow = _typing[_typed++];
        }

        if (_typed < _typing.Length)
        {
            return false;
        }

        _typing = null;
        return true;
    }

    /// <summary>
    /// The named object's centre in window pixels. While it is missing, or (with <paramref name="takingInput"/>)
    /// shown but not taking input, or (with <paramref name="stillWithin"/>) moved further than that many pixels since the
    /// frame before, the script holds; past <paramref name="timeout"/> it stops, naming the object.
    /// </summary>
    private bool TryFindObject(World world, ScriptCommand command, string name, bool takingInput, double timeout, double now, out Vector2 window, float? stillWithin = null)
    {
        var presence = ScreenObjectLocator.Find(world, name, takingInput, out var point);
        window = new Vector2(point.X, world.Screen.Height - point.Y);

        // a panel sliding in takes input on its way, but a tap there lifts somewhere else and is no tap
        var moving = false;
        if (presence == ScreenObjectLocator.Presence.Ready && stillWithin is { } within)
        {
            moving = _lastSeenAt is not { } last || Vector2.Distance(last, point) > within;
            _lastSeenAt = point;
        }

        if (presence == ScreenObjectLocator.Presence.Ready && !moving)
        {
            return true;
        }

        if (HeldFor(now) >= timeout)
        {
            Fail(world, presence switch
            {
                ScreenObjectLocator.Presence.Ready when takingInput => Invariant($"Input script line {command.Line}: the object named \"{name}\" takes input but did not stop moving within {timeout:0.##} s"),
                ScreenObjectLocator.Presence.Ready => Invariant($"Input script line {command.Line}: the object named \"{name}\" is on screen but did not stop moving within {timeout:0.##} s"),
                ScreenObjectLocator.Presence.Shown => Invariant($"Input script line {command.Line}: the object named \"{name}\" is on screen but took no input within {timeout:0.##} s"),
                _ => Invariant($"Input script line {command.Line}: no active, visible object named \"{name}\" appeared within {timeout:0.##} s"),
            });
        }

        return false;
    }

    // a wait's time runs from its first look, not from a finger that was still down before it
    private double HeldFor(double now) => now - (_waitingSince ??= now);

    private void ResetHold()
    {
        _held = false;
        _waitingSince = null;
        _lastSeenAt = null;
    }

    private void Fail(World world, string error)
    {
        world.Logger.Error(error);

        // the rest of the script would act on the wrong screen; an unattended run should fail fast
        _next = _script.Commands.Count;
        ResetHold();
        _typing = null;
        Failed = true;
        StopWatching();
        world.RequestQuit();
    }

    // a wait-log on the first line counts what is logged from the start of the script
    private void StartWatching(World world)
    {
        if (_started)
        {
            return;
        }

        _started = true;
        if (_logWatch is not null)
        {
            _watchedLog = world.Logger;
            _watchedLog.AddSink(_logWatch);
            if (_script.Commands[0] is WaitLogCommand)
            {
                _logWatch.Arm(0);
            }
        }
    }

    private void StopWatching()
    {
        if (_watchedLog is not null)
        {
            _watchedLog.RemoveSink(_logWatch!);
            _watchedLog = null;
        }
    }

    private void SubmitScriptedFrame(World world, double now)
    {
        // the set the last report holds changes only when a report follows: it is empty whenever none does
        _keysHeld.Clear();
        foreach (var (key, until) in _keysUntil)
        {
            // held until its time is up, but for at least the frame it was pressed in
            if (until > now || _keysJustPressed.Contains(key))
            {
                _keysHeld.Add(key);
            }
            else
            {
                _keysUntil.Remove(key);
            }
        }

        _keysJustPressed.Clear();

        // a frame that lets go of the keys must be sent too: without a new report the last one stays in force
        var keysReleased = _keysWereHeld && _keysHeld.Count == 0;
        _keysWereHeld = _keysHeld.Count > 0;

        var released = false;
        var down = false;
        if (_stroke is { } stroke)
        {
            stroke.Frames++;
            var t = stroke.Seconds <= 0 ? 1.0 : Math.Clamp((now - stroke.Start) / stroke.Seconds, 0.0, 1.0);
            _lastPosition = Vector2.Lerp(stroke.From, stroke.To, (float)t);
            // a press needs a frame of its own before the release, or it is no tap; a finger that has arrived
            // rests one frame before it lifts, so the last stretch of a drag is reported as movement
            if (t >= 1.0 && stroke.Frames > 2 && stroke.Arrived)
            {
                _stroke = null;
                released = true;
            }
            else if (t >= 1.0)
            {
                stroke.Arrived = true;
                down = true;
            }
            else
            {
                down = true;
            }
        }

        var wheel = _wheel;
        var typed = _typedNow;
        _wheel = 0f;
        _typedNow = "";
        if (!down && !released && !keysReleased && _keysHeld.Count == 0 && wheel == 0f && typed.Length == 0 && _dropsNow.Count == 0)
        {
            return;
        }

        var frame = _frame;
        frame.MousePosition = _lastPosition;
        frame.LeftButton = down;
        frame.KeysHeld = _keysHeld;
        frame.WheelDelta = wheel;
        frame.TypedText = typed;

        // copied, since the input keeps the drops of a report until its frame has read them
        frame.DroppedFiles = _dropsNow.Count == 0 ? null : [.. _dropsNow];
        _dropsNow.Clear();
        frame.WindowWidth = world.Screen.Width;
        frame.WindowHeight = world.Screen.Height;
        frame.Dpi = world.Screen.Dpi;
        frame.Focused = world.Input.Focused;
        world.Input.Submit(frame);
    }

    // kept out of Run: a lambda there would make every call allocate the variables it captures
    private static void RequestCapture(World world, string path) =>
        world.ScreenCapture.Request(image => SavePng(world.Logger, image, path));

    private static string[] TextElements(string text)
    {
        var elements = new List<string>(text.Length);
        for (var i = 0; i < text.Length;)
        {
            var length = StringInfo.GetNextTextElementLength(text, i);
            elements.Add(text.Substring(i, length));
            i += length;
        }

        return [.. elements];
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static void SavePng(Logger logger, Rendering.Texture2D image, string path)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory is not null)
            {
                Directory.CreateDirectory(directory);
            }

            File.WriteAllBytes(path, PngEncoder.Encode(image));
            logger.Info($"Captured the screen to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Error($"The capture could not be written to {path}: {e.Message}");
        }
    }

    private sealed class PointerStroke(Vector2 from, Vector2 to, double start, double seconds)
    {
        public Vector2 From { get; } = from;

        public Vector2 To { get; } = to;

        public double Start { get; } = start;

        public double Seconds { get; } = seconds;

        public int Frames { get; set; }

        public bool Arrived { get; set; }
    }
}
