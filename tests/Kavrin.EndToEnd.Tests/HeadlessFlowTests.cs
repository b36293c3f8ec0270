/*
 * Starts the program without a window, plays a short input script and judges the run by its exit
 * code, its log and the files it leaves. Each test has its own AppProcess; a test that starts the
 * program twice reuses it, so what the first start saved is there for the second. Most tests
 * preset the preferences to begin at the menu, while the onboarding test leaves them out on
 * purpose. Scene lines in the log serve as the record of where the user was taken, and the last
 * two tests pin the exit codes of scripts that fail.
 */
namespace Kavrin.EndToEnd.Tests;

/// <summary>The real program without a window, driven by input scripts: the flows from first start to a module.</summary>
public sealed class HeadlessFlowTests : IDisposable
{
    private readonly AppProcess _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void First_start_runs_the_onboarding_and_the_next_start_goes_straight_to_the_menu()
    {
        // No preferences are preset here, so this start really meets the onboarding. Finishing it
        // is what writes the flag checked below.
        var first = _app.RunStepped(window: false, 60, "--input", _app.Script("""
            # three continues reach the menu
            0 tap-ui continueButton
            +0 tap-ui continueButton
            +0 tap-ui continueButton
            +0 wait menuButtons[0] input 10
            +0 quit
            """));

        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}:\n{first.Log}");
        Assert.Contains("\"OnboardingCompleted\"", File.ReadAllText(Path.Combine(_app.DataDirectory, "preferences.json")));
        Assert.DoesNotContain("no active, visible object", first.Log);

        // on the next start the onboarding controls never show, and the menu can be used at once
        var dump = _app.DataFile("second-start.json");
        // The same data folder is used again, so the saved flag decides what this start shows. The
        // dump is taken once the menu takes input, before the tap leaves it.
        var second = _app.RunStepped(window: false, 60, "--input", _app.Script($"""
            0 wait menuButtons[1] input 10
            +0 dump {dump}
            +0 tap-ui menuButtons[1]
            +0 wait-log 10 Scene "CameraPermission" loaded (single)
            +0 quit
            """));

        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}:\n{second.Log}");
        var shown = File.ReadAllText(dump);
        Assert.Contains("\"menuButtons[1]\"", shown);
        Assert.DoesNotContain("\"continueButton\"", shown);
        Assert.True(second.IndexOf("Scene \"CameraPermission\" loaded (single)") >= 0, second.Log);
    }

    [Fact]
    public void Picking_the_planner_loads_the_AR_scene_and_the_module_without_asking_for_the_camera()
    {
        _app.PresetPreferences();
        // The permission is left at "ask" and the script answers no dialog, so the run can only
        // get through if the planner does not wait for the camera.
        var run = _app.RunStepped(window: false, 60, "--camera-permission", "ask", "--input", _app.Script("""
            0 tap-ui menuButtons[1]
            +0 wait-log 10 Scene "Module2" loaded (additive)
            +0 wait-log 10 Scene "CameraPermission" unloaded
            +0 quit
            """));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        // Each search begins where the previous scene was found, which checks the order and not
        // just the presence: permission scene, AR scene, module, and only then the permission
        // scene unloaded. A scene that is missing gives -1 and breaks the chain of comparisons.
        var gate = run.IndexOf("Scene \"CameraPermission\" loaded (single)");
        var ar = run.IndexOf("Scene \"ARModule\" loaded (additive)", gate);
        var module = run.IndexOf("Scene \"Module2\" loaded (additive)", ar);
        Assert.True(gate >= 0 && ar > gate && module > ar, run.Log);
        Assert.True(run.IndexOf("Scene \"CameraPermission\" unloaded", module) > module, run.Log);
    }

    [Fact]
    public void The_try_on_waits_for_the_camera_until_it_is_allowed_in_the_settings_page()
    {
        _app.PresetPreferences();
        // The dialog is denied first, so the toggle in the settings page is the step that lets the
        // module load.
        var run = _app.RunStepped(window: false, 60, "--camera-permission", "ask", "--input", _app.Script("""
            0 tap-ui menuButtons[0]
            +0 tap-ui permissionDenyButton
            +0 tap-ui settingButton
            +0 tap-ui settingsCameraToggle
            +0 tap-ui settingsBackButton
            +0 wait-log 10 Scene "Module1" loaded (additive)
            +0 quit
            """));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        var settings = run.IndexOf("OpenSettings");
        Assert.True(settings >= 0, run.Log);
        // Take leaves out the OpenSettings line and all after it, so -1 here means that the module
        // had not loaded before the settings were opened. The two checks below then require it
        // afterwards, and exactly once.
        Assert.Equal(-1, run.Lines.Take(settings).ToList().IndexOf("Scene \"Module1\" loaded (additive)"));
        Assert.True(run.IndexOf("Scene \"Module1\" loaded (additive)", settings) > settings, run.Log);
        Assert.Single(run.Lines, l => l == "Scene \"Module1\" loaded (additive)");
    }

    [Fact]
    public void A_refused_camera_keeps_the_panel_and_the_back_button_returns_to_the_menu()
    {
        _app.PresetPreferences();
        var dump = _app.DataFile("gate.json");
        // The dump waits for settingButton to take input, so the panel is up when the absence of
        // the deny button is checked; an earlier dump could lack the button for the wrong reason.
        var run = _app.RunStepped(window: false, 60, "--camera-permission", "denied", "--input", _app.Script($"""
            0 tap-ui menuButtons[0]
            +0 wait settingButton input 10
            +0 dump {dump}
            +0 tap-ui backButton
            +0 wait menuButtons[0] input 10
            +0 quit
            """));

        // a refusal for good shows no dialog, so there is nothing to deny
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        Assert.DoesNotContain("\"permissionDenyButton\"", File.ReadAllText(dump));
        Assert.Contains("\"backButton\"", File.ReadAllText(dump));
        // One load is the start of the program, the other the return through backButton.
        Assert.Equal(2, run.Lines.Count(l => l == "Scene \"Entry\" loaded (single)"));
        Assert.DoesNotContain("Scene \"Module1\" loaded (additive)", run.Lines);
    }

    [Fact]
    public void A_control_that_never_shows_stops_the_script_and_fails_the_run()
    {
        // The wait for a missing control is limited to 5 s, after which the run ends with code 5
        // and does not go on to the quit line.
        var run = _app.RunStepped(window: false, 30, "--input", _app.Script("0 tap-ui noSuchControl\n+0 quit\n"));

        Assert.Equal(5, run.ExitCode);
        Assert.Contains("no active, visible object named \"noSuchControl\" appeared within 5 s", run.Log);
    }

    [Fact]
    public void A_malformed_input_script_is_refused_with_its_line()
    {
        var run = _app.RunStepped(window: false, 30, "--input", _app.Script("0 tap-ui continueButton\n+0 wiggle 3 4\n"));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2", run.Output);
    }
}
