/*
 * Runs the app once per test with its own script, captures the window at settled moments, and then
 * samples the captures at fixed pixels. The tests share one pattern: prepare file paths, play the
 * script, require exit code 0, then load the images. The sample positions belong to a 540x960
 * layout, so a change of window size or screen layout means choosing them anew. Flat areas are
 * checked by colour, and text or textured areas by how many different colours they hold.
 */
namespace Kavrin.EndToEnd.Tests;

/// <summary>The real program in a real window under Xvfb: what each screen shows.</summary>
public sealed class WindowFlowTests : IDisposable
{
    private static readonly (byte, byte, byte) Paper = (0xF7, 0xF3, 0xEE);
    private static readonly (byte, byte, byte) Teal = (0x16, 0x65, 0x62);
    private static readonly (byte, byte, byte) White = (0xFF, 0xFF, 0xFF);

    /// <summary>
    /// Every test has its own instance of the class in xUnit, so preferences preset by one test do
    /// not reach the onboarding test, which needs a first launch.
    /// </summary>
    private readonly AppProcess _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Preferences are deliberately not preset here, since the onboarding pages have to appear.
    /// Three taps on the continue button lead through them to the menu.
    /// </summary>
    [Fact]
    public void The_splash_onboarding_and_menu_are_drawn_in_a_portrait_window()
    {
        var splash = _app.DataFile("splash.png");
        var onboarding = _app.DataFile("onboarding.png");
        var menu = _app.DataFile("menu.png");
        var run = _app.RunStepped(window: true, 120, "--window", "540x960", "--input", _app.Script($"""
            0 wait Wordmark
            +0 capture {splash}
            +0 wait continueButton input still 10
            +0 capture {onboarding}
            +0 tap-ui continueButton
            +0 tap-ui continueButton
            +0 tap-ui continueButton
            +0 wait menuButtons[1] input still 10
            +0 capture {menu}
            +0 quit
            """));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        Assert.Contains("Frame time over", run.Log);

        var first = Screenshot.Load(splash);
        // Guards the fixed coordinates below: in an image of another size they would point at
        // other parts of the screen.
        Assert.Equal((540, 960), (first.Width, first.Height));
        first.AssertColour(20, 20, Paper, 6, "splash background");
        first.AssertColour(200, 360, Teal, 10, "logo tile");
        // A flat background gives a single colour, while smoothed letter edges give many shades,
        // so a count above 8 shows that text was drawn without comparing its shape.
        Assert.True(first.DistinctColours(160, 540, 380, 610) > 8, "the word mark is drawn under the logo");

        var page = Screenshot.Load(onboarding);
        page.AssertColour(270, 862, Teal, 10, "continue button");
        page.AssertColour(80, 120, White, 6, "illustration card");

        var shown = Screenshot.Load(menu);
        shown.AssertColour(230, 350, Teal, 10, "menu logo");
        shown.AssertColour(400, 612, White, 6, "first menu card");
        // Same column as the first card, 140 pixels further down.
        shown.AssertColour(400, 752, White, 6, "second menu card");
        Assert.True(shown.DistinctColours(160, 620, 440, 700) > 8, "the first card has its title and icon");
    }

    /// <summary>
    /// Denying the camera is what makes the tap on the first menu button lead to the permission
    /// panel instead of the room. The onboarding is skipped through the preset preferences.
    /// </summary>
    [Fact]
    public void The_permission_panel_and_settings_page_are_drawn_over_the_gate()
    {
        _app.PresetPreferences();
        var panel = _app.DataFile("panel.png");
        var settings = _app.DataFile("settings.png");
        var run = _app.RunStepped(window: true, 120, "--camera-permission", "denied", "--input", _app.Script($"""
            0 tap-ui menuButtons[0]
            +0 wait settingButton input still 10
            +0 capture {panel}
            +0 tap-ui settingButton
            +0 wait settingsBackButton input still
            +0 capture {settings}
            +0 quit
            """));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        // The log is checked as well as the picture, so the page must have been reached through
        // the OpenSettings call.
        Assert.True(run.IndexOf("OpenSettings") >= 0, run.Log);
        var gate = Screenshot.Load(panel);
        gate.AssertColour(100, 604, Teal, 10, "open-settings button");
        gate.AssertColour(60, 300, White, 6, "panel card");
        var page = Screenshot.Load(settings);
        page.AssertColour(500, 700, White, 6, "settings page");
        Assert.True(page.DistinctColours(200, 220, 340, 300) > 8, "the app's name is written on the page");
    }

    /// <summary>
    /// The delay before the second capture equals the 0.8 s for which the arrow key is held, so the
    /// turn has its full length before the picture is taken.
    /// </summary>
    [Fact]
    public void The_try_on_shows_the_simulated_room_through_the_camera_and_the_keys_move_it()
    {
        _app.PresetPreferences();
        var before = _app.DataFile("room-before.png");
        var after = _app.DataFile("room-after.png");
        var run = _app.RunStepped(window: true, 120, "--camera-permission", "granted", "--input", _app.Script($"""
            0 tap-ui menuButtons[0]
            +0 wait openCatalogButton input still 10
            +0 capture {before}
            +0 key RightArrow 0.8
            +0.8 capture {after}
            +0 quit
            """));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        Assert.True(run.IndexOf("Scene \"ARModule\" loaded (additive)") >= 0, run.Log);
        var first = Screenshot.Load(before);
        var second = Screenshot.Load(after);

        // the camera image is a textured room, not a flat clear colour
        Assert.True(first.DistinctColours(40, 300, 500, 800) > 200, "the room is drawn behind the module");
        // Compares the captures on a grid of 50 rows by 46 columns, 2300 samples in all, so the
        // limit of 200 asks for a change in roughly 9 % of them.
        var changed = 0;
        for (var y = 300; y < 800; y += 10)
        {
            for (var x = 40; x < 500; x += 10)
            {
                var (r1, g1, b1) = first.At(x, y);
                var (r2, g2, b2) = second.At(x, y);
                // The three channel differences are summed before the comparison: differences of
                // 25, 20 and 10 give 55 and do not count, 30, 20 and 15 give 65 and do. Small
                // shading changes are ignored this way.
                changed += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60 ? 1 : 0;
            }
        }

        Assert.True(changed > 200, $"turning the device changed only {changed} sampled pixels");
    }
}
