using Installers;
using Kavrin.App.Help;
using Kavrin.App.Settings;
using Kavrin.Engine;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests;

/// <summary>
/// Headless worlds for the app's tests, each started as a new process starts: the app's process-wide
/// statics are reset first (<see cref="AppStatics.Reset"/>), so nothing an earlier test left in them leaks in.
/// A world made while another of the same test still runs joins that one's process instead, as a test of two
/// worlds at once means it to.
/// </summary>
public static class ShellApp
{
    /// <summary>
    /// The packaged content: the copy beside the running program when it has one (the tests), else the
    /// checkout's own content folder, found upwards from it (the benchmarks, which copy none).
    /// </summary>
    public static string ContentRoot { get; } = FindContentRoot();

    /// <param name="helpSeen">
    /// Marks every screen's help as already shown, so no help sheet opens by itself over a module; off for
    /// a first visit as a new user makes it.
    /// </param>
    /// <param name="metric">
    /// Presets metric lengths unless the folder already has a choice, so the labels read the same on a machine
    /// whose locale would make imperial the default; off leaves the default to the locale.
    /// </param>
    /// <param name="contentRoot">Packaged content of the caller's (a copy with a file broken, say); the checkout's by default.</param>
    /// <summary>A world with the app's scenes registered and the project scope built, as at launch.</summary>
    public static HeadlessApp Create(double frameTime = HeadlessApp.DefaultFrameTime, string? dataDirectory = null, bool helpSeen = true, bool metric = true, string? contentRoot = null)
    {
        var app = Headless(KavrinApp.Configure, new ProjectInstaller(), dataDirectory: dataDirectory, contentRoot: contentRoot ?? ContentRoot);
        app.FrameTime = frameTime;

        // the whole app loads on workers: each frame waits for what the last one started, as a fixed-step run does
        app.AwaitWorkBetweenFrames = true;
        if (helpSeen)
        {
            foreach (var key in HelpTopics.AllSeenKeys)
            {
                app.World.Preferences.SetInt(key, 1);
            }
        }

        if (metric && !app.World.Preferences.HasKey(UnitsSetting.PreferenceKey))
        {
            app.World.Preferences.SetString(UnitsSetting.PreferenceKey, UnitsSetting.MetricValue);
        }

        return app;
    }

    /// <summary>A world as <see cref="HeadlessApp"/> makes it from these arguments (by default an empty one), over freshly reset statics.</summary>
    public static HeadlessApp Headless(Action<World>? configure = null, Installer? projectInstaller = null, string? dataDirectory = null, string? contentRoot = null, string? picturesDirectory = null)
    {
        if (World.Current is not { IsDisposed: false })
        {
            AppStatics.Reset();
        }

        return new HeadlessApp(configure, projectInstaller, dataDirectory, contentRoot, picturesDirectory);
    }

    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "remote-config", "development.json")) && Directory.Exists(Path.Combine(content, "Assets")))
            {
                return content;
            }
        }

        throw new InvalidOperationException($"No packaged content (content/remote-config and content/Assets) at or above {AppContext.BaseDirectory}");
    }
}
