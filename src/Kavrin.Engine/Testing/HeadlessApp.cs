using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Scenes;

namespace Kavrin.Engine.Testing;

/// <summary>
/// A world without a window for tests: a fresh data folder, a captured log and frames stepped by hand
/// with a chosen frame time. <c>using var app = new HeadlessApp(); app.Load("Entry"); app.Run(1.0);</c>
/// </summary>
public sealed class HeadlessApp : IDisposable
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    private readonly SynchronizationContext? _previousContext;
    private readonly bool _ownsDataDirectory;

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

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    /// <summary>Runs one frame of the given length.</summary>
    public void StepBy(double seconds) => World.Step(seconds);

    /// <summary>Runs frames of <see cref="FrameTime"/> until about <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / FrameTime);
        Step(Math.Max(frames, 1));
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
        World.Dispose();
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
