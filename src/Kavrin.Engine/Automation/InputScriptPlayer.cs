using System.Numerics;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Loop;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Automation;

/// <summary>
/// Replays an input script on top of a backend (or on its own, headless): at each event's time it
/// presses, drags and releases the emulated finger, holds keys, types, captures frames, dumps the
/// screen or quits. While a scripted pointer or key is active its frame replaces what the window reported.
/// A tap or drag on a named object that is not on screen yet waits for it, up to
/// <see cref="ObjectWaitSeconds"/>, and pushes every later event back by as long as it waited, so a
/// script does not depend on how long animations take. An object that never appears stops the script
/// and asks the app to quit.
/// </summary>
public sealed class InputScriptPlayer : IFrameBackend
{
    public const double ObjectWaitSeconds = 5.0;

    private readonly InputScript _script;
    private readonly IFrameBackend? _inner;
    private readonly Dictionary<Key, double> _keysUntil = [];
    private readonly HashSet<Key> _keysJustPressed = [];
    private bool _keysWereHeld;
    private int _next;
    private double _delay;
    private double? _waitingSince;
    private PointerStroke? _stroke;
    private Vector2 _lastPosition;

    public InputScriptPlayer(InputScript script, IFrameBackend? inner)
    {
        _script = script;
        _inner = inner;
    }

    /// <summary>Whether the script stopped early because an object it acts on never appeared.</summary>
    public bool Failed { get; private set; }

    public bool IsFinished => _next >= _script.Commands.Count && _stroke is null && _keysUntil.Count == 0;

    public void PollInput(World world)
    {
        _inner?.PollInput(world);
        var now = world.Time.RealtimeSinceStartup;
        while (_next < _script.Commands.Count && _script.Commands[_next].At + _delay <= now && Dispatch(world, _script.Commands[_next], now))
        {
            _next++;
        }

        SubmitScriptedFrame(world, now);
    }

    public void Render(World world) => _inner?.Render(world);

    /// <summary>Plays one event; false while it waits for its object (or once the script has stopped).</summary>
    private bool Dispatch(World world, ScriptCommand command, double now)
    {
        switch (command)
        {
            case TapCommand tap:
                _stroke = new PointerStroke(tap.Position, tap.Position, now, 0.0);
                break;
            case TapUiCommand tapUi:
                if (!TryFindObject(world, tapUi, tapUi.ObjectName, now, out var tapAt))
                {
                    return false;
                }

                _stroke = new PointerStroke(tapAt, tapAt, now, 0.0);
                break;
            case DragCommand drag:
                _stroke = new PointerStroke(drag.From, drag.To, now, drag.Seconds);
                break;
            case DragUiCommand dragUi:
                if (!TryFindObject(world, dragUi, dragUi.ObjectName, now, out var dragFrom))
                {
                    return false;
                }

                _stroke = new PointerStroke(dragFrom, dragFrom + dragUi.Offset, now, dragUi.Seconds);
                break;
            case TypeCommand type:
                if (PointerEventSystem.For(world).FocusedField is { } field)
                {
                    field.Type(type.Text);
                }
                else
                {
                    world.Logger.Warning($"Input script line {type.Line}: no focused text field to type into");
                }

                break;
            case KeyCommand key:
                _keysUntil[key.Key] = now + key.Seconds;
                _keysJustPressed.Add(key.Key);
                break;
            case CaptureCommand capture:
                var path = capture.Path;
                world.ScreenCapture.Request(image => SavePng(world.Logger, image, path));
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

    /// <summary>
    /// The named object's centre in window pixels. While it is missing the script waits; once it shows,
    /// the time waited is added to every later event.
    /// </summary>
    private bool TryFindObject(World world, ScriptCommand command, string name, double now, out Vector2 window)
    {
        if (ScreenObjectLocator.TryLocate(world, name, out var point))
        {
            if (_waitingSince is { } since)
            {
                _delay += now - since;
                _waitingSince = null;
            }

            window = new Vector2(point.X, world.Screen.Height - point.Y);
            return true;
        }

        window = default;
        _waitingSince ??= now;
        if (now - _waitingSince.Value >= ObjectWaitSeconds)
        {
            world.Logger.Error($"Input script line {command.Line}: no active, visible object named \"{name}\" appeared within {ObjectWaitSeconds:0.##} s");

            // the rest of the script would act on the wrong screen; an unattended run should fail fast
            _next = _script.Commands.Count;
            _waitingSince = null;
            Failed = true;
            world.RequestQuit();
        }

        return false;
    }

    private void SubmitScriptedFrame(World world, double now)
    {
        var keys = new HashSet<Key>();
        foreach (var (key, until) in _keysUntil.ToArray())
        {
            // held until its time is up, but for at least the frame it was pressed in
            if (until > now || _keysJustPressed.Contains(key))
            {
                keys.Add(key);
            }
            else
            {
                _keysUntil.Remove(key);
            }
        }

        _keysJustPressed.Clear();

        // a frame that lets go of the keys must be sent too: without a new report the last one stays in force
        var keysReleased = _keysWereHeld && keys.Count == 0;
        _keysWereHeld = keys.Count > 0;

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

        if (!down && !released && !keysReleased && keys.Count == 0)
        {
            return;
        }

        world.Input.Submit(new PointerFrame
        {
            MousePosition = _lastPosition,
            LeftButton = down,
            KeysHeld = keys,
            WindowWidth = world.Screen.Width,
            WindowHeight = world.Screen.Height,
            Dpi = world.Screen.Dpi,
            Focused = world.Input.Focused,
        });
    }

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
