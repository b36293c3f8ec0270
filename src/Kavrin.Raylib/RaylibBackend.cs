using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Kavrin.Engine;
using Kavrin.Engine.Device;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Loop;
using Kavrin.Engine.Rendering;
using Raylib_cs;
using EngineTexture2D = Kavrin.Engine.Rendering.Texture2D;

namespace Kavrin.Raylib;

/// <summary>
/// The desktop window: reads the mouse, keyboard, focus and size into the world's input each
/// frame, and draws every camera and then the UI. Make it, attach it, step the world:
/// <code>
/// using var backend = new RaylibBackend(new RaylibBackendOptions { Width = 540, Height = 960 });
/// backend.Attach(world);
/// while (!backend.ShouldClose) world.Step(seconds);   // the executable's frame loop does this
/// </code>
/// A screen capture of the next drawn frame: <see cref="CaptureNextFrame"/> or <see cref="SaveFramePng"/>.
/// </summary>
public sealed class RaylibBackend : IFrameBackend, IFrameGrabber, IOffscreenRenderer, IDisposable
{
    private readonly List<Action<EngineTexture2D>> _captures = [];
    private readonly GpuResources _resources = new();
    private readonly Logger _logger;
    private readonly SceneRenderer _scene;
    private SceneRenderer? _offscreen;
    private readonly StringBuilder _typed = new();
    private readonly List<string> _drops = [];
    private readonly HashSet<Key> _held = [];
    private readonly PointerFrame _frame = new();
    /// <summary>Update time after which a frame's drawing is left to the next frame.</summary>
    public const double DeferDrawingAfterMilliseconds = 12.0;

    private EngineTexture2D? _lastCapture;
    private long _frameStarted;
    private bool _deferredLast;
    private World? _world;
    private bool _disposed;

    public RaylibBackend(RaylibBackendOptions? options = null, Logger? logger = null)
    {
        Options = options ?? new RaylibBackendOptions();
        _logger = logger ?? new Logger();
        var flags = ConfigFlags.AlwaysRunWindow;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (Options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (Options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (Options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        HeapTuning.Apply();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        OpenedAt = Stopwatch.GetTimestamp();
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?)");
        }

        // Escape belongs to the app (it is the back button), not a way to close the window
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(Options.TargetFps);
        Raylib_cs.Raylib.SetWindowMinSize(160, 160);
        GlNative.Load();
        _scene = new SceneRenderer(_resources, _logger, Options.ShadowMapResolution, spreadUploads: !Options.Deterministic, smoothEdges: Options.SmoothEdges);
        Fonts = new FontLibrary(Options.RegularFontPaths, Options.BoldFontPaths, _logger, allSizes: Options.Deterministic);
        if (Options.Deterministic)
        {
            Fonts.WaitForAtlases();
        }

        Ui = new UiRenderer(Fonts, _resources) { SoftEdges = Options.SmoothEdges, SpreadUploads = !Options.Deterministic };
        Redraw = new RedrawPolicy { AlwaysRedraw = !Options.SkipUnchangedFrames };
    }

    public RaylibBackendOptions Options { get; }

    /// <summary>The loaded TrueType fonts; also the UI's text measurer (see <see cref="Attach"/>).</summary>
    public FontLibrary Fonts { get; }

    internal UiRenderer Ui { get; }

    /// <summary>Whether a frame is drawn or the last one stays on screen; draws every frame unless <see cref="RaylibBackendOptions.SkipUnchangedFrames"/>.</summary>
    public RedrawPolicy Redraw { get; }

    /// <summary>When the window appeared (a <see cref="Stopwatch"/> timestamp), for start-up timing.</summary>
    public long OpenedAt { get; }

    /// <summary>Whether the last <see cref="Render"/> drew and presented a frame (else the window only read its events).</summary>
    public bool DrewLastFrame { get; private set; }

    /// <summary>Milliseconds the last drawn frame spent drawing, swap included.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>The user closed the window, or the world asked to quit.</summary>
    public bool ShouldClose => _disposed || Raylib_cs.Raylib.WindowShouldClose() || _world?.QuitRequested == true;

    /// <summary>Sub-meshes drawn in the last frame.</summary>
    public int DrawCalls => _scene.DrawCalls;

    /// <summary>
    /// Makes this the world's backend and frame grabber, uses its fonts for the world's text
    /// measuring, and reports the window size at once so the first frame lays out right.
    /// </summary>
    public void Attach(World world)
    {
        _world = world;
        world.Backend = this;
        world.Offscreen = this;
        world.ScreenCapture.Grabber = this;
        Fonts.InstallAsMeasurer(world);
        world.Screen.Set(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), CurrentDpi());
    }

    /// <summary>Calls <paramref name="onCaptured"/> with the next frame drawn, read before it reaches the screen.</summary>
    public void CaptureNextFrame(Action<EngineTexture2D> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        _captures.Add(onCaptured);
    }

    /// <summary>Writes the next drawn frame to a PNG file (folders are made as needed).</summary>
    public void SaveFramePng(string path) => CaptureNextFrame(frame => WritePng(frame, path));

    /// <summary>Encodes a bottom-up engine texture as a PNG file.</summary>
    public static void WritePng(EngineTexture2D texture, string path)
    {
        var stride = texture.Width * 4;
        var pixels = texture.GetRawData();
        var topDown = new byte[pixels.Length];
        for (var y = 0; y < texture.Height; y++)
        {
            pixels.AsSpan((texture.Height - 1 - y) * stride, stride).CopyTo(topDown.AsSpan(y * stride, stride));
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, PngEncoder.Encode(topDown, texture.Width, texture.Height));
    }

    public void PollInput(World world)
    {
        _frameStarted = Stopwatch.GetTimestamp();
        if (world.Input is not { } input)
        {
            return;
        }

        _typed.Clear();
        Span<char> units = stackalloc char[2];
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c > 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(c, out var rune))
            {
                _typed.Append(units[..rune.EncodeToUtf16(units)]);
            }
        }

        // the set is filled again in place: the input reads it only until the next report
        _held.Clear();
        var map = KeyMap.All;
        for (var i = 0; i < map.Length; i++)
        {
            var (key, codes) = map[i];
            for (var j = 0; j < codes.Length; j++)
            {
                if (Raylib_cs.Raylib.IsKeyDown(codes[j]))
                {
                    _held.Add(key);
                    break;
                }
            }
        }

        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        var dpi = CurrentDpi();
        // the mouse stands in for touches on the desktop, so the window's own touch emulation is not reported
        var frame = _frame;
        frame.MousePosition = Raylib_cs.Raylib.GetMousePosition();
        frame.LeftButton = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.RightButton = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MiddleButton = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.Control = _held.Contains(Key.LeftControl);
        frame.Shift = _held.Contains(Key.LeftShift);
        frame.WheelDelta = Raylib_cs.Raylib.GetMouseWheelMove();
        frame.KeysHeld = _held;
        frame.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        frame.WindowWidth = width;
        frame.WindowHeight = height;
        frame.Dpi = dpi;
        frame.Focused = Raylib_cs.Raylib.IsWindowFocused();
        frame.DroppedFiles = ReadDroppedFiles();
        input.Submit(frame);
        world.Screen.Set(width, height, dpi);
        if (Raylib_cs.Raylib.WindowShouldClose())
        {
            world.RequestQuit();
        }
    }

    public void RenderOffscreen(World world)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(world);

        // a renderer of its own, so the window's draw list and kept pictures are not disturbed; the GPU copies are shared
        _offscreen ??= new SceneRenderer(_resources, _logger, Options.ShadowMapResolution, spreadUploads: false);
        _offscreen.RenderCameras(world, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    /// <summary>The files dropped onto the window since the last poll, or null when none were; the list is reused.</summary>
    private unsafe List<string>? ReadDroppedFiles()
    {
        if (!Raylib_cs.Raylib.IsFileDropped())
        {
            return null;
        }

        _drops.Clear();
        var files = Raylib_cs.Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < files.Count; i++)
            {
                if (Marshal.PtrToStringUTF8((IntPtr)files.Paths[i]) is { Length: > 0 } path)
                {
                    _drops.Add(path);
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadDroppedFiles(files);
        }

        return _drops;
    }

    public void Render(World world)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // atlases still arriving change how text looks without anything in the world changing, programs
        // still being warmed need drawn frames to be warmed in, a camera that kept its last picture or
        // an image left out while its uploads went on is drawn once they are done, and a picture drawn
        // small while the view moved is drawn sharp once it rests
        if (_captures.Count > 0 || !Fonts.AllUploaded || _scene.Warming || _scene.Withheld || _scene.Sharpening || Ui.Withheld)
        {
            Redraw.Invalidate();
        }

        // a frame whose update already took most of a frame (a scene built in it) leaves its drawing to the
        // next, so the two do not add up to one long frame; never twice in a row, and never when it is read
        if (!Options.Deterministic && !_deferredLast && _frameStarted != 0 && _captures.Count == 0 && !world.ScreenCapture.HasPendingRequests
            && Stopwatch.GetElapsedTime(_frameStarted).TotalMilliseconds > DeferDrawingAfterMilliseconds)
        {
            _deferredLast = true;
            Redraw.Invalidate();
            DrewLastFrame = false;
            Raylib_cs.Raylib.PollInputEvents();
            return;
        }

        _deferredLast = false;
        if (!Redraw.ShouldRedraw(world))
        {
            // nothing changed: the last frame stays on screen, and the window's events are read as a swap would
            DrewLastFrame = false;
            Raylib_cs.Raylib.PollInputEvents();
            return;
        }

        DrewLastFrame = true;
        var started = Stopwatch.GetTimestamp();
        _resources.Sweep();
        Raylib_cs.Raylib.BeginDrawing();
        var width = Raylib_cs.Raylib.GetRenderWidth();
        var height = Raylib_cs.Raylib.GetRenderHeight();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        // a repaint of an unchanged frame shows the cameras' last picture again, which costs one pass over it
        var repaint = Redraw.RefreshOnly && _captures.Count == 0 && !world.ScreenCapture.HasPendingRequests;
        if (!repaint || !_scene.ShowLastPicture(width, height))
        {
            _scene.RenderCameras(world, width, height, sharp: _captures.Count > 0 || world.ScreenCapture.HasPendingRequests);
        }

        Ui.Render(world, width, height);

        // read before the swap: afterwards the back buffer's contents are undefined
        if (_captures.Count > 0 || world.ScreenCapture.HasPendingRequests)
        {
            _lastCapture = FrameReadback.ReadScreen();
        }

        Raylib_cs.Raylib.EndDrawing();
        LastDrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        AnswerCaptures();
    }

    /// <summary>The frame captured in this frame's <see cref="Render"/> (for the world's screen capture).</summary>
    Engine.Rendering.Texture2D IFrameGrabber.Grab() =>
        _lastCapture ?? throw new InvalidOperationException("No frame was read back; a capture is read while the frame is drawn");

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_world is { } world)
        {
            if (ReferenceEquals(world.Backend, this))
            {
                world.Backend = null;
            }

            if (ReferenceEquals(world.ScreenCapture.Grabber, this))
            {
                world.ScreenCapture.Grabber = null;
            }

            if (ReferenceEquals(world.Offscreen, this))
            {
                world.Offscreen = null;
            }
        }

        Fonts.Dispose();
        _scene.Dispose();
        _offscreen?.Dispose();
        _resources.ReleaseAll();
        Raylib_cs.Raylib.CloseWindow();
    }

    private void AnswerCaptures()
    {
        if (_captures.Count == 0 || _lastCapture is null)
        {
            return;
        }

        var frame = _lastCapture;
        var callbacks = _captures.ToArray();
        _captures.Clear();
        foreach (var callback in callbacks)
        {
            try
            {
                callback(frame);
            }
            catch (Exception e)
            {
                _logger.Exception(e, $"while handling a frame capture");
            }
        }
    }

    private static float CurrentDpi()
    {
        var scale = Raylib_cs.Raylib.GetWindowScaleDPI().X;
        return scale > 0f && float.IsFinite(scale) ? ScreenInfo.DefaultDpi * scale : ScreenInfo.DefaultDpi;
    }
}
