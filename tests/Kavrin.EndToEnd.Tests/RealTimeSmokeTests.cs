namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// The one run on the wall clock, paced by vsync as a user's window is: every other end-to-end run steps a fixed
/// clock back to back, so this keeps the paced loop covered. It asserts only that each module opened and that the
/// app quit cleanly.
/// </summary>
public sealed class RealTimeSmokeTests : IDisposable
{
    private readonly AppProcess _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Both_modules_open_and_the_app_quits_cleanly_on_the_paced_loop()
    {
        _app.PresetPreferences();
        var run = _app.Run(window: true, 120, "--camera-permission", "granted", "--input", _app.Script("""
            0 wait menuButtons[0] input 30
            +0 tap-ui menuButtons[0]
            +0 wait openCatalogButton input 30
            +0 tap-ui backButton
            +0 wait menuButtons[1] input 30
            +0 tap-ui menuButtons[1]
            +0 wait view3DButton input 30
            +0 tap-ui backButton
            +0 wait menuButtons[0] input 30
            +0 quit
            """));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        Assert.DoesNotContain("[error]", run.Log);
        var tryOn = run.IndexOf("Scene \"Module1\" loaded (additive)");
        var planner = run.IndexOf("Scene \"Module2\" loaded (additive)", tryOn);
        Assert.True(tryOn >= 0 && planner > tryOn, run.Log);
        Assert.Equal(3, run.Lines.Count(l => l == "Scene \"Entry\" loaded (single)"));
        Assert.Contains(run.Lines, l => l.StartsWith("Kavrin stopped after ", StringComparison.Ordinal));
    }
}
