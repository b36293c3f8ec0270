using Kavrin.Engine.Core;
using Kavrin.Engine.Haptics;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Loop;
using Kavrin.Engine.Routines;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Storage;
using Kavrin.Engine.Tweens;

namespace Kavrin.Engine;

/// <summary>
/// One running engine: the clock, scenes, routines, tweens, container scopes and device services,
/// stepped one frame at a time. Frame order (kept only in <see cref="Step"/>): input and touches →
/// pending scene loads → Start of new components → ticks and Update → routines and main-loop
/// continuations → tweens → LateUpdate → render → end-of-frame routines → deferred destruction.
/// </summary>
public sealed class World : IDisposable
{
    public const string LogFileName = "kavrin.log";

    private static readonly AsyncLocal<World?> Ambient = new();

    private readonly List<Container> _scopes = [];

    // the scopes ticked this frame, kept so the copy allocates nothing
    private readonly List<Container> _ticking = [];
    private readonly FileLogSink? _fileSink;
    private Preferences? _preferences;
    private Device.PermissionStore? _permissions;
    private Device.PhotoGallery? _gallery;
    private Device.Android.JavaBridge? _android;
    private Assets.AssetAddressSystem? _assets;
    private RemoteConfig.RemoteConfigService? _remoteConfig;
    private UI.ITextMeasurer _textMeasurer = UI.TextMeasurer.Default;
    private bool _paused;

    public World(WorldOptions options)
    {
        Options = options;

        // temp files of writes killed before their rename; the age limit spares those another instance is writing
        DataFolder.RemoveStaleTempFiles(options.DataDirectory);
        Logger = new Logger();
        if (options.LogToConsole)
        {
            Logger.AddSink(new ConsoleLogSink());
        }

        if (options.LogToFile)
        {
            _fileSink = new FileLogSink(Path.Combine(options.DataDirectory, LogFileName), options.DataDirectory);
            Logger.AddSink(_fileSink);
        }

        Time = new FrameClock();
        Registries = new ComponentRegistries();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager();
        Physics = new Physics.PhysicsWorld(this);
        Haptics = new HapticsPlatform(Logger);
        ScreenCapture = new Device.ScreenCapture(Logger);
        Input = new Input.InputState(this);
        PointerEvents = new UI.PointerEventSystem(this);
        RenderSettings = new Rendering.RenderSettings();
        Layers = new Physics.WorldLayers();

        // a wheel over a scrolling list scrolls it and does not pinch as well
        Input.WheelScrollsAt = point => PointerEvents.HandlesScrollAt(point);
        Gestures = new Gestures.GestureDispatcher(Screen, Logger);
        Resources = new PackagedResources(options.ContentRoot);
        SynchronizationContext = new MainLoopSynchronizationContext(Logger);
        MakeCurrent();
        if (_fileSink?.OpenError is { } error)
        {
            Logger.Warning(error);
        }
    }

    /// <summary>The world running on this flow of execution (set when one is created or stepped).</summary>
    public static World? Current => Ambient.Value;

    public WorldOptions Options { get; }

    public string DataDirectory => Options.DataDirectory;

    public Logger Logger { get; }

    /// <summary>Why the log file is not being written (it could not be opened, or a write failed), or null while it is.</summary>
    public string? LogFileProblem => _fileSink is null ? null : _fileSink.OpenError ?? _fileSink.WriteError;

    public FrameClock Time { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public TweenManager Tweens { get; }

    /// <summary>Ray and box queries over this world's colliders.</summary>
    public Physics.PhysicsWorld Physics { get; }

    public PackagedResources Resources { get; }

    public HapticsPlatform Haptics { get; }

    /// <summary>The window's size and density, as the backend reports them.</summary>
    public Input.ScreenInfo Screen { get; } = new();

    /// <summary>This frame's keys, mouse and touches; the backend submits the window's report while polling.</summary>
    public Input.InputState Input { get; }

    /// <summary>Gesture recognizers, fed this frame's touches before any Update.</summary>
    public Gestures.GestureDispatcher Gestures { get; }

    /// <summary>Turns this world's touches into UI and scene pointer events.</summary>
    public UI.PointerEventSystem PointerEvents { get; }

    /// <summary>How text is measured for layout here; the backend plugs its fonts in, null goes back to the approximate measurer.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public UI.ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set => _textMeasurer = value ?? UI.TextMeasurer.Default;
    }

    /// <summary>Ambient light and shadow quality of this world.</summary>
    public Rendering.RenderSettings RenderSettings { get; }

    /// <summary>Layer names: the process-wide ones and those registered in this world at run time.</summary>
    public Physics.WorldLayers Layers { get; }

    /// <summary>Enabled colliders on active objects (what physics queries test).</summary>
    public ComponentRegistry<Physics.Collider> Colliders => Registries.Colliders;

    /// <summary>Enabled renderers on active objects.</summary>
    public ComponentRegistry<Rendering.Renderer> Renderers => Registries.Renderers;

    /// <summary>Enabled cameras on active objects; <see cref="Rendering.Camera.AllCameras(World, List{Rendering.Camera})"/> puts them in draw order.</summary>
    public ComponentRegistry<Rendering.Camera> Cameras => Registries.Cameras;

    /// <summary>Enabled lights on active objects.</summary>
    public ComponentRegistry<Rendering.Light> Lights => Registries.Lights;

    /// <summary>Canvases on active objects; <see cref="UI.Canvas.AllIn(World, List{UI.Canvas})"/> puts them in drawing order.</summary>
    public ComponentRegistry<UI.Canvas> Canvases => Registries.Canvases;

    public Preferences Preferences => _preferences ??= new Preferences(DataDirectory);

    public Device.PermissionStore Permissions => _permissions ??= new Device.PermissionStore(DataDirectory);

    public Device.PhotoGallery Gallery => _gallery ??= new Device.PhotoGallery(Options.PicturesDirectory ?? Device.PhotoGallery.DefaultRoot(Environment.GetEnvironmentVariable));

    public Device.ScreenCapture ScreenCapture { get; }

    /// <summary>Textures and models loaded by address from the packaged content or a content store.</summary>
    public Assets.AssetAddressSystem Assets => _assets ??= new(this);

    /// <summary>Config values fetched per environment, with the last good fetch kept in the data folder.</summary>
    public RemoteConfig.RemoteConfigService RemoteConfig => _remoteConfig ??= new(DataDirectory, Options.ContentRoot, Logger, SynchronizationContext);

    public Device.Android.JavaBridge Android => _android ??= new Device.Android.JavaBridge(Options.PackageName);

    public MainLoopSynchronizationContext SynchronizationContext { get; }

    /// <summary>The project scope, built once by <see cref="InstallProject"/>.</summary>
    public Container? ProjectScope { get; private set; }

    public IFrameBackend? Backend { get; set; }

    /// <summary>What can draw other worlds offscreen (a preview studio), when a window is attached; null headless.</summary>
    public Rendering.IOffscreenRenderer? Offscreen { get; set; }

    public bool IsPaused => _paused;

    public bool QuitRequested { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Raised with true when the app goes to the background and false when it comes back.</summary>
    public event Action<bool>? PauseChanged;

    internal Lifecycle Lifecycle { get; }

    internal ComponentRegistries Registries { get; }

    internal IReadOnlyList<Container> Scopes => _scopes;

    /// <summary>Makes this world the current one for this flow (its log becomes the system log).</summary>
    public void MakeCurrent()
    {
        Ambient.Value = this;
        Log.Use(Logger);
    }

    /// <summary>Builds the project scope from its installer; possible once per world.</summary>
    public Container InstallProject(Installer installer)
    {
        if (ProjectScope is not null)
        {
            throw new InvalidOperationException("The project scope is built once per process and is never rebuilt");
        }

        MakeCurrent();
        var scope = new Container(this);
        ProjectScope = scope;
        using (Lifecycle.Defer())
        {
            installer.Install(scope);
            scope.CreateEagerInstances();
        }

        scope.RunInitializers();
        return scope;
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds (game time follows the time scale).</summary>
    public void Step(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        MakeCurrent();
        var previousContext = System.Threading.SynchronizationContext.Current;
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        try
        {
            Time.Advance(realDeltaSeconds);

            // only what was posted before this frame began runs in it, so an await started in a frame
            // resumes in a later one however soon its work ends
            var dueContinuations = SynchronizationContext.PendingCount;
            Backend?.PollInput(this);
            Input.Advance();
            PointerEvents.ProcessInput();
            Gestures.Process(Input.Touches);
            Scenes.ProcessPending();
            Lifecycle.RunStartStage();
            _ticking.Clear();
            _ticking.AddRange(_scopes);
            foreach (var scope in _ticking)
            {
                if (!scope.IsDisposed)
                {
                    scope.Tick();
                }
            }

            _ticking.Clear();

            Lifecycle.RunUpdateStage();
            Routines.ResumeAfterUpdate();
            SynchronizationContext.Drain(dueContinuations);
            Tweens.Advance(Time.DeltaTime);
            Lifecycle.RunLateUpdateStage();
            Backend?.Render(this);
            ScreenCapture.AnswerPending();
            Routines.ResumeEndOfFrame();
            Lifecycle.FlushDestroyQueue();
        }
        finally
        {
            System.Threading.SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Tells every enabled behaviour that the app lost or regained the foreground.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }

        _paused = paused;
        Lifecycle.NotifyPause(Scenes.AllRoots(), paused);
        PauseChanged?.Invoke(paused);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded and persistent scenes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.AllRoots())
        {
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }

        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public GameObject? Find(string name) => FindObject(go => go.Name == name);

    public GameObject? FindWithTag(string tag) => FindObject(go => go.Tag == tag);

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in Scenes.AllRoots())
        {
            Collect(root, go => go.Tag == tag, list);
        }

        return list;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        MakeCurrent();
        Scenes.UnloadAll();
        ProjectScope?.Dispose();

        // loads still running end as cancelled, and what they and others posted runs now or on a worker,
        // so nothing awaiting this world waits for a frame that never comes
        SynchronizationContext.Close(() => _assets?.AbandonAll());
        IsDisposed = true;
        _fileSink?.Dispose();
        if (ReferenceEquals(Ambient.Value, this))
        {
            Ambient.Value = null;
            Log.Use(null);
        }
    }

    internal void AddScope(Container scope) => _scopes.Add(scope);

    internal void RemoveScope(Container scope) => _scopes.Remove(scope);

    private GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var root in Scenes.AllRoots())
        {
            if (First(root, match) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? First(GameObject gameObject, Func<GameObject, bool> match)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }

        if (match(gameObject))
        {
            return gameObject;
        }

        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (First(children[i].GameObject, match) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void Collect(GameObject gameObject, Func<GameObject, bool> match, List<GameObject> into)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        if (match(gameObject))
        {
            into.Add(gameObject);
        }

        foreach (var child in gameObject.Transform.Children)
        {
            Collect(child.GameObject, match, into);
        }
    }
}
