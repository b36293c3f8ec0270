/*
 * Checks that project-wide services are shared across scenes, outlive scene loads and carry the
 * packaged configuration. Each test runs against its own HeadlessApp, built with the class
 * instance and disposed after the test. The constructor registers a probe scene whose one
 * component asks for the services by injection. Tests load scenes in turn and compare what the
 * probe received with what the project scope resolves.
 */
using Analytics;
using Kavrin.App.Scenes;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;
using Scriptables;
using Services;

namespace Kavrin.App.Tests.AppShell.InstallersTests;

public sealed class ProjectInstallerTests : IDisposable
{
    private const string ProbeScene = "Probe";

    private readonly HeadlessApp _app = ShellApp.Create();

    /// <summary>
    /// Registration only names the scene and how to build it, so a test must load ProbeScene before
    /// FindProbe can succeed.
    /// </summary>
    public ProjectInstallerTests() =>
        _app.World.Scenes.Register(ProbeScene, ctx => ctx.CreateObject("Probe").AddComponent<ServiceProbe>());

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Scenes_loaded_one_after_another_are_injected_the_same_project_services()
    {
        _app.Load(SceneNames.Entry);
        _app.Load(ProbeScene);
        var first = FindProbe();
        _app.Load(SceneNames.CameraPermission);
        _app.Load(ProbeScene);
        var second = FindProbe();

        // Proves the second load built a new probe; otherwise the comparisons below would hold one
        // object against itself.
        Assert.NotSame(first, second);
        var scope = _app.World.ProjectScope!;
        Assert.Same(scope.Resolve<AnalyticsService>(), first.Analytics);
        Assert.Same(scope.Resolve<ICoroutineService>(), first.Timing);
        Assert.Same(scope.Resolve<VibrationService>(), first.Vibration);
        Assert.Same(first.Analytics, second.Analytics);
        Assert.Same(first.Timing, second.Timing);
        Assert.Same(first.Vibration, second.Vibration);
        Assert.Same(first.Config, second.Config);
    }

    [Fact]
    public void The_timing_and_vibration_objects_survive_scene_loads()
    {
        var scope = _app.World.ProjectScope!;
        // Both objects are captured before any load, so the checks below follow these very
        // instances and not replacements. The cast requires the resolved service to be a
        // component.
        var timing = ((Component)scope.Resolve<ICoroutineService>()).GameObject;
        var vibration = scope.Resolve<VibrationService>().GameObject;

        _app.Load(SceneNames.Entry);
        _app.Load(SceneNames.CameraPermission);
        _app.Load(SceneNames.ARModule);

        foreach (var service in new[] { timing, vibration })
        {
            Assert.False(service.IsDestroyed, $"{service.Name} was destroyed by a scene load");
            Assert.Same(_app.World.Scenes.PersistentScene, service.Scene);
        }

        // Survival alone would not reveal a duplicate created by one of the loads, so exactly one
        // of each must exist.
        Assert.Single(_app.World.FindObjectsOfType<TimeService>());
        Assert.Single(_app.World.FindObjectsOfType<VibrationService>());
    }

    [Fact]
    public void GlobalConfig_is_read_from_the_packaged_asset()
    {
        var config = _app.World.ProjectScope!.Resolve<GlobalConfig>();

        Assert.Equal("Kavrin", config.ProjectTitle);
        Assert.Equal("production", config.RemoteConfigEnvProductionID);
        Assert.Equal("development", config.RemoteConfigEnvDevelopmentID);
        AssertColor(new Color(0.086f, 0.396f, 0.384f, 1f), config.BaseColor);
        AssertColor(new Color(0.584f, 0.612f, 0.643f, 1f), config.AccentColor);
        Assert.NotEqual(Color.White, config.BaseColor);
        Assert.NotEqual(Color.White, config.AccentColor);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    private ServiceProbe FindProbe() => _app.World.FindObjectOfType<ServiceProbe>() ?? throw new InvalidOperationException("The probe scene has no probe");

    /// <summary>
    /// Compares channel by channel, rounded to four decimals, which absorbs float noise: 0.08604
    /// passes against 0.086, while 0.087 fails.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    /// <summary>
    /// Nothing here assigns these properties, so a value in one of them came from injection.
    /// </summary>
    private sealed class ServiceProbe : Component
    {
        [Inject]
        public AnalyticsService? Analytics { get; set; }

        [Inject]
        public ICoroutineService? Timing { get; set; }

        [Inject]
        public VibrationService? Vibration { get; set; }

        [Inject]
        public GlobalConfig? Config { get; set; }
    }
}
