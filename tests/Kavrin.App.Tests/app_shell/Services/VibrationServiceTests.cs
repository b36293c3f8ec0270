/*
 * Checks that the project build attaches and initialises haptics once, and that a haptic request
 * plays only when more than thirty seconds of real time have passed. The tests take
 * VibrationService from the project scope, move the headless clock on and then read the outcome
 * from two places, the haptics device's list of played presets and the log. A request that comes
 * too early is dropped with a warning, not queued.
 */
using Kavrin.Engine.Haptics;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;
using Services;

namespace Kavrin.App.Tests.AppShell.ServicesTests;

public sealed class VibrationServiceTests : IDisposable
{
    private const string NotReady = "Haptics are not ready yet";

    private readonly HeadlessApp _app = ShellApp.Create();

    private VibrationService Service => _app.World.ProjectScope!.Resolve<VibrationService>();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_project_build_sets_up_haptics_once()
    {
        // All receivers are fetched, not just the first, so that a second one added by a repeated
        // setup would fail the test.
        var receivers = Service.GameObject.GetComponents<HapticReceiver>();

        var receiver = Assert.Single(receivers);
        Assert.Same(receiver, Service.hapticReceiver);
        Assert.True(receiver.HapticsEnabled);
        Assert.True(_app.World.Haptics.IsInitialized);
        Assert.True(_app.World.Haptics.Controller.IsInitialized);
        Assert.Equal(HapticPreset.Success, _app.World.Haptics.Controller.FallbackPreset);
    }

    [Theory]
    [InlineData(0, 0.0, 1f, HapticPreset.Success, false)]
    [InlineData(29, 0.99, 1f, HapticPreset.Selection, false)]
    [InlineData(30, 0.0, 1f, HapticPreset.Success, false)]
    [InlineData(30, 0.01, 1f, HapticPreset.Success, true)]
    [InlineData(30, 0.01, 0f, HapticPreset.Failure, true)]
    [InlineData(45, 0.0, 1f, HapticPreset.HeavyImpact, true)]
    public void Haptic_plays_only_after_thirty_seconds_of_real_time(int wholeSeconds, double extraSeconds, float timeScale, HapticPreset preset, bool plays)
    {
        // The row with scale 0 still plays after 30.01 s, and that is what proves the limit
        // ignores game time.
        _app.World.Time.TimeScale = timeScale;
        // Whole one-second steps add up without rounding error, so the rows at 30 hit the limit
        // exactly. 30.0 is still refused and 30.01 plays: the comparison is strict.
        for (var i = 0; i < wholeSeconds; i++)
        {
            _app.StepBy(1.0);
        }

        if (extraSeconds > 0)
        {
            _app.StepBy(extraSeconds);
        }

        Service.Haptic(preset);

        // Picks out the pattern lines by prefix, since other code may log at the same level.
        var patternLines = _app.Log.Texts(LogLevel.Info).Where(t => t.StartsWith("Haptic pattern ", StringComparison.Ordinal)).ToList();
        if (plays)
        {
            var played = Assert.Single(_app.World.Haptics.Played);
            Assert.Equal(preset, played.Preset);
            Assert.StartsWith("Haptic pattern " + preset, Assert.Single(patternLines));
            Assert.DoesNotContain(NotReady, _app.Log.Texts(LogLevel.Warning));
        }
        else
        {
            Assert.Empty(_app.World.Haptics.Played);
            Assert.Empty(patternLines);
            Assert.True(_app.Log.Contains(LogLevel.Warning, NotReady));
        }
    }
}
