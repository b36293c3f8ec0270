using System.Diagnostics;
using System.Numerics;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Scenes;

namespace Kavrin.Engine.Testing;

/// <summary>
/// A world without a window for tests: a fresh data folder, a captured log and frames stepped by hand
/// with a chosen frame time. <c>using var app = new HeadlessApp(); app.Load("Entry"); app.Run(1.0);</c>
/// Fingers and keys go in as a window would report them: each touch call submits a report and steps one frame.
/// Screen points are pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class HeadlessApp : IDisposable
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    /// <summary>How long the loop may go unstepped before its waiting continuations are run without a frame.</summary>
    public static readonly TimeSpan IdleDrainAfter = TimeSpan.FromSeconds(1);

    private readonly SynchronizationContext? _previousContext;
    private readonly Lock _frameGate = new();
    private readonly Timer _idleDrain;
    private long _lastFrameEnded = Stopwatch.GetTimestamp();
    private readonly bool _ownsDataDirectory;
    private readonly HeadlessInput _input = new();

    /// <param name="picturesDirectory">The photo gallery's folder; by default a "Pictures" folder inside the data folder, so tests never write to the user's pictures.</param>
    public HeadlessApp(Action<World>? configure = null, Installer? projectInstaller = null, string? dataDirectory = null, string? contentRoot = null, string? picturesDirectory = null)
    {
        _ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "kavrin-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        World = new World(new WorldOptions
        {
            DataDirectory = DataDirectory,
            ContentRoot = contentRoot ?? Storage.PackagedResources.DefaultContentRoot(),
            PicturesDirectory = picturesDirectory ?? Path.Combine(DataDirectory, "Pictures"),
            LogToConsole = false,
        });
        World.Logger.AddSink(Log);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.SynchronizationContext);
        _idleDrain = new Timer(_ => DrainWhileIdle(), null, IdleDrainAfter, IdleDrainAfter);
        configure?.Invoke(World);
        if (projectInstaller is not null)
        {
            World.InstallProject(projectInstaller);
        }
    }

    public World World { get; }

    /// <summary>Every log line written since the app was made.</summary>
    public MemoryLogSink Log { get; } = new();

    public string DataDirectory { get; }

    public double FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>
    /// Before each frame, wait (at most <see cref="Loop.WorkInFlight.FrameWaitCap"/> a job) for the worker jobs begun before it to
    /// hand their results to the loop, as a fixed-step run of the app does: a load then lands in the same frame
    /// on a busy machine as on a quiet one, instead of after however many frames the machine had time for.
    /// </summary>
    public bool AwaitWorkBetweenFrames { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            StepBy(FrameTime);
        }
    }

    /// <summary>Runs one frame of the given length.</summary>
    public void StepBy(double seconds)
    {
        lock (_frameGate)
        {
            if (AwaitWorkBetweenFrames)
            {
                World.SynchronizationContext.Work.WaitForAll(Loop.WorkInFlight.FrameWaitCap);
            }

            World.Step(seconds);
            _lastFrameEnded = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Runs frames of <see cref="FrameTime"/> until about <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / FrameTime);
        Step(Math.Max(frames, 1));
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, counting game time: fails once
    /// <paramref name="maxSeconds"/> of frames have run without it.
    /// </summary>
    /// <exception cref="TimeoutException">The condition still fails after the limit; the message names <paramref name="what"/>.</exception>
    public void StepUntil(Func<bool> condition, double maxSeconds, string what)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Step();
        }

        if (!condition())
        {
            throw new TimeoutException($"{what} did not happen within {maxSeconds:0.###} s of game time ({frames} frames)");
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for work that ends on other threads (decoding,
    /// downloads) and so cannot be counted in frames: fails after <paramref name="patienceSeconds"/> of wall-clock time.
    /// </summary>
    /// <exception cref="TimeoutException">The condition still fails when the patience runs out; the message names <paramref name="what"/>.</exception>
    public void StepUntilDone(Func<bool> condition, string what, double patienceSeconds = 30)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var start = Stopwatch.GetTimestamp();
        var frames = 0;
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(start).TotalSeconds >= patienceSeconds)
            {
                throw new TimeoutException($"{what} did not happen within {patienceSeconds:0.###} s of wall-clock time ({frames} frames stepped)");
            }

            Step();
            frames++;
        }
    }

    /// <summary>The screen point of the visible object of that name: a UI element's centre, or a 3D object's through the main camera.</summary>
    /// <exception cref="InvalidOperationException">No active, visible object of that name is on screen.</exception>
    public Vector2 Locate(string name) =>
        ScreenObjectLocator.TryLocate(World, name, out var point) ? point : throw new InvalidOperationException($"\"{name}\" is not on screen");

    /// <summary>Puts a finger down at a screen point and steps a frame.</summary>
    public void TouchDown(Vector2 screenPoint, int finger = 0)
    {
        _input.Down(finger, screenPoint);
        SubmitAndStep();
    }

    /// <summary>Puts a finger down on the object of that name (see <see cref="Locate"/>) and steps a frame.</summary>
    public void TouchDown(string name, int finger = 0) => TouchDown(Locate(name), finger);

    /// <summary>Moves a finger that is down to a screen point and steps a frame.</summary>
    public void TouchMove(Vector2 screenPoint, int finger = 0)
    {
        _input.Move(finger, screenPoint);
        SubmitAndStep();
    }

    /// <summary>Lifts a finger where it is and steps a frame.</summary>
    public void TouchUp(int finger = 0)
    {
        _input.Up(finger);
        SubmitAndStep();
    }

    /// <summary>Whether the finger is down.</summary>
    public bool IsTouching(int finger = 0) => _input.IsDown(finger);

    /// <summary>Down in one frame, up in the next, at a screen point.</summary>
    public void Tap(Vector2 screenPoint, int finger = 0)
    {
        TouchDown(screenPoint, finger);
        TouchUp(finger);
    }

    /// <summary>Down in one frame, up in the next, on the object of that name.</summary>
    public void Tap(string name, int finger = 0) => Tap(Locate(name), finger);

    /// <summary>Presses at <paramref name="from"/>, moves in even steps over <paramref name="frames"/> frames to <paramref name="to"/>, and lifts there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int finger = 0)
    {
        TouchDown(from, finger);
        for (var i = 1; i <= frames; i++)
        {
            TouchMove(Vector2.Lerp(from, to, i / (float)frames), finger);
        }

        TouchUp(finger);
    }

    /// <summary>A drag that starts on the object of that name and goes <paramref name="by"/> screen pixels.</summary>
    public void Drag(string name, Vector2 by, int frames = 10, int finger = 0)
    {
        var from = Locate(name);
        Drag(from, from + by, frames, finger);
    }

    /// <summary>Two fingers (0 and 1) land together, move in even steps over <paramref name="frames"/> frames and lift together.</summary>
    public void DragTwo(Vector2 from0, Vector2 to0, Vector2 from1, Vector2 to1, int frames = 10)
    {
        _input.Down(0, from0);
        _input.Down(1, from1);
        SubmitAndStep();
        for (var i = 1; i <= frames; i++)
        {
            var t = i / (float)frames;
            _input.Move(0, Vector2.Lerp(from0, to0, t));
            _input.Move(1, Vector2.Lerp(from1, to1, t));
            SubmitAndStep();
        }

        _input.Up(0);
        _input.Up(1);
        SubmitAndStep();
    }

    /// <summary>Two fingers level either side of <paramref name="centre"/> spread (or close) from one distance apart to another.</summary>
    public void Pinch(Vector2 centre, float fromDistance, float toDistance, int frames = 10)
    {
        var from = new Vector2(fromDistance / 2f, 0f);
        var to = new Vector2(toDistance / 2f, 0f);
        DragTwo(centre - from, centre - to, centre + from, centre + to, frames);
    }

    /// <summary>Two fingers <paramref name="distance"/> apart turn about <paramref name="centre"/> by <paramref name="degrees"/> (positive is anticlockwise on screen).</summary>
    public void Twist(Vector2 centre, float distance, float degrees, int frames = 10)
    {
        var arm = new Vector2(distance / 2f, 0f);
        _input.Down(0, centre - arm);
        _input.Down(1, centre + arm);
        SubmitAndStep();
        for (var i = 1; i <= frames; i++)
        {
            var turn = Matrix3x2.CreateRotation(float.DegreesToRadians(degrees) * i / frames);
            var turned = Vector2.TransformNormal(arm, turn);
            _input.Move(0, centre - turned);
            _input.Move(1, centre + turned);
            SubmitAndStep();
        }

        _input.Up(0);
        _input.Up(1);
        SubmitAndStep();
    }

    /// <summary>
    /// Reports exactly these fingers down (new ones land, others lift where they last were, the rest move)
    /// and exactly these keys held, and steps a frame: the whole window report in one call.
    /// </summary>
    public void Hold(IEnumerable<(int Finger, Vector2 At)> fingers, params Key[] keys)
    {
        _input.SetFingers(fingers);
        _input.SetKeys(keys);
        SubmitAndStep();
    }

    /// <summary>Holds exactly these keys (none lets all go) from the next frame on, and steps that frame.</summary>
    public void HoldKeys(params Key[] keys)
    {
        _input.SetKeys(keys);
        SubmitAndStep();
    }

    /// <summary>Holds <paramref name="keys"/> for one frame and lets them go in the next.</summary>
    public void PressKeys(params Key[] keys)
    {
        HoldKeys(keys);
        HoldKeys();
    }

    private void SubmitAndStep()
    {
        World.Input.Submit(_input.Report(World.Screen));
        Step();
    }

    /// <summary>
    /// A real main loop never stops answering its continuations, but nobody steps a test's loop once the test
    /// method has returned, and a test runner waits for the continuations it saw posted (a continuation of app
    /// code called straight from a test goes through the runner's context into this loop) before it disposes
    /// the test's fixtures. So a loop left unstepped for <see cref="IdleDrainAfter"/> runs them without a frame.
    /// </summary>
    private void DrainWhileIdle()
    {
        if (!_frameGate.TryEnter())
        {
            return;
        }

        try
        {
            var context = World.SynchronizationContext;
            if (World.IsDisposed || context.PendingCount == 0 || Stopwatch.GetElapsedTime(_lastFrameEnded) < IdleDrainAfter)
            {
                return;
            }

            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(context);
            try
            {
                World.MakeCurrent();
                context.Drain();
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }
        finally
        {
            _frameGate.Exit();
        }
    }

    /// <summary>Asks for a scene and steps the one frame in which the load takes effect.</summary>
    public Scene Load(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        World.Scenes.LoadScene(sceneName, mode);
        Step();
        return World.Scenes.GetScene(sceneName) ?? throw new InvalidOperationException($"Scene \"{sceneName}\" did not load");
    }

    public void Dispose()
    {
        _idleDrain.Dispose();
        lock (_frameGate)
        {
            World.Dispose();
        }

        SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (_ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // a leftover temp folder is harmless
            }
        }
    }
}
