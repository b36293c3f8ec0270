/*
 * Plays the way from the main menu through the camera permission scene to a module, covering
 * grants, refusals and the detour through settings. OpenGate brings each test to the frame where
 * the gate scene is loaded; the test then taps buttons and advances frames by hand. Results are
 * read from the visible objects, the loaded scenes and the log, where LoadCount finds repeated
 * loads. Module 2 passes without the camera, while module 1 waits for the permission.
 */
using AR;
using Entry;
using Kavrin.App.Scenes;
using Kavrin.Engine.Device;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.AppShell.Permission;

/// <summary>
/// These tests read the static AppLoader.Instance; xUnit does not run tests of one collection in
/// parallel, so no other test in it can replace the instance midway.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class PermissionGateTests : IDisposable
{
    private const string Camera = PermissionStore.Camera;

    private readonly HeadlessApp _app = ShellApp.Create();

    /// <summary>
    /// Must be set before OpenGate loads the menu, so that the menu starts with onboarding already
    /// completed.
    /// </summary>
    public PermissionGateTests() => _app.World.Preferences.SetInt(MainMenuView.OnboardingCompletedKey, 1);

    public void Dispose() => _app.Dispose();

    private bool DialogShown => _app.Object("PermissionDialog").ActiveInHierarchy;

    /// <summary>
    /// The scene check comes first because the gate scene gets unloaded while tests are still
    /// watching; the panel then counts as hidden without being looked up.
    /// </summary>
    private bool PanelShown => _app.World.Scenes.IsLoaded(SceneNames.CameraPermission) && _app.Object("permissionPanel").ActiveInHierarchy;

    private bool SettingsShown => _app.Object("AppSettings").ActiveInHierarchy;

    [Fact]
    public void The_planner_needs_no_camera_and_goes_straight_through()
    {
        OpenGate(2);
        var frames = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            _app.Step();
            frames.Add(string.Join(",", _app.World.Scenes.LoadedScenes.Select(s => s.Name)));
        }

        // the gate starts in the frame it loads; the modules come in the next two, one build a frame; the module
        // lets the gate go at the end of its first frame
        Assert.Equal(
            ["CameraPermission,ARModule", "CameraPermission,ARModule,Module2", "ARModule,Module2"],
            frames);
        // SkipWhile drops the scene messages logged on the way to the gate. The exact order
        // matters: both modules are in before the gate goes, so there is always a loaded scene.
        Assert.Equal(
            ["Scene \"CameraPermission\" loaded (single)", "Scene \"ARModule\" loaded (additive)", "Scene \"Module2\" loaded (additive)", "Scene \"CameraPermission\" unloaded"],
            _app.Infos().Where(t => t.StartsWith("Scene ", StringComparison.Ordinal)).SkipWhile(t => !t.StartsWith("Scene \"CameraPermission\"", StringComparison.Ordinal)));
        Assert.False(DialogShown);
        Assert.Equal(PermissionState.NotAsked, _app.World.Permissions.GetState(Camera));
    }

    [Fact]
    public void With_the_camera_already_allowed_the_try_on_loads_after_a_second_without_asking()
    {
        _app.World.Permissions.Set(Camera, PermissionState.Granted);
        OpenGate(1);

        // Together with the 0.2 seconds below this brackets the one-second wait: no module at 0.9,
        // both scenes by 1.1.
        Assert.False(RunWatchingPanel(0.9));
        Assert.False(DialogShown);
        Assert.False(_app.World.Scenes.IsLoaded(SceneNames.Module1));

        Assert.False(RunWatchingPanel(0.2));
        Assert.True(_app.World.Scenes.IsLoaded(SceneNames.ARModule));
        Assert.True(_app.World.Scenes.IsLoaded(SceneNames.Module1));
    }

    [Fact]
    public void A_refusal_shows_the_panel_and_allowing_in_settings_lets_the_try_on_load_once()
    {
        OpenGate(1);
        Assert.True(DialogShown);
        _app.Tap("permissionDenyButton");
        Assert.Equal(PermissionState.Denied, _app.World.Permissions.GetState(Camera));

        // Runs just past the one-second check, after which the refusal brings up the panel.
        _app.Run(1.1);
        Assert.True(PanelShown);
        Assert.False(DialogShown);

        _app.Tap("settingButton");
        Assert.Contains("OpenSettings", _app.Infos());
        Assert.True(SettingsShown);
        Assert.True(_app.World.IsPaused);
        Assert.Equal(0, _app.World.Android.LiveReferences);

        _app.Tap("settingsCameraToggle");
        _app.Run(0.5);
        Assert.True(_app.World.Permissions.HasUserAuthorizedPermission(Camera));
        // The permission is already granted here, but the app is still paused behind settings, so
        // loading has to wait for the return.
        Assert.False(_app.World.Scenes.IsLoaded(SceneNames.Module1));

        _app.Tap("settingsBackButton");
        _app.Run(0.5);
        Assert.False(_app.World.IsPaused);
        Assert.False(SettingsShown);
        Assert.True(_app.World.Scenes.IsLoaded(SceneNames.Module1));
        Assert.False(_app.World.Scenes.IsLoaded(SceneNames.CameraPermission));
        // IsLoaded cannot tell one load from two, so the log is counted.
        Assert.Equal(1, LoadCount(SceneNames.ARModule));
        Assert.Equal(1, LoadCount(SceneNames.Module1));
    }

    [Fact]
    public void Coming_back_from_settings_without_the_camera_shows_the_panel_again_and_later_grants_load_once()
    {
        OpenGate(1);
        _app.Tap("permissionNeverButton");
        _app.Run(1.1);

        _app.Tap("settingButton");
        // Returns with the permission still refused; a single frame must be enough to bring the
        // panel back.
        _app.Tap("settingsBackButton");
        _app.Step();
        Assert.True(PanelShown);
        Assert.False(_app.World.IsPaused);
        Assert.False(_app.World.Scenes.IsLoaded(SceneNames.ARModule));

        // granted from settings, then the app goes to the background and back a few times before a frame runs
        _app.Tap("settingButton");
        _app.Tap("settingsCameraToggle");
        _app.Tap("settingsBackButton");
        // Each resume is another chance to notice the grant, so three in a row before a frame
        // would expose a load started more than once.
        for (var i = 0; i < 3; i++)
        {
            _app.World.SetPaused(true);
            _app.World.SetPaused(false);
        }

        _app.Run(0.5);
        Assert.Equal(1, LoadCount(SceneNames.ARModule));
        Assert.Equal(1, LoadCount(SceneNames.Module1));
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_permission_refused_for_good_shows_no_dialog_only_the_panel()
    {
        _app.World.Permissions.Set(Camera, PermissionState.DeniedPermanently);
        OpenGate(1);

        Assert.False(DialogShown);
        _app.Run(1.1);
        Assert.True(PanelShown);
        Assert.False(DialogShown);
        Assert.False(_app.World.Scenes.IsLoaded(SceneNames.ARModule));
    }

    [Fact]
    public void Allowing_in_the_dialog_after_the_first_check_still_opens_the_try_on()
    {
        OpenGate(1);
        // Lets the first check pass with the dialog unanswered, so the later grant must be picked
        // up on its own.
        _app.Run(1.5);
        Assert.True(DialogShown);

        _app.Tap("permissionAllowButton");
        _app.Run(0.5);

        Assert.True(_app.World.Scenes.IsLoaded(SceneNames.Module1));
        Assert.False(_app.World.IsPaused);
        Assert.Equal(1, LoadCount(SceneNames.Module1));
    }

    [Fact]
    public void Allowing_in_the_dialog_at_once_loads_the_try_on_once()
    {
        OpenGate(1);
        _app.Tap("permissionAllowButton");

        // The panel must not flash up even for one frame between the grant and the load.
        Assert.False(RunWatchingPanel(1.5));
        Assert.Equal(1, LoadCount(SceneNames.ARModule));
        Assert.Equal(1, LoadCount(SceneNames.Module1));
    }

    [Fact]
    public void The_panel_back_button_returns_to_the_menu()
    {
        OpenGate(1);
        _app.Tap("permissionDenyButton");
        _app.Run(1.1);

        _app.Tap("backButton");
        _app.Run(2.5);

        Assert.Equal([SceneNames.Entry], _app.World.Scenes.LoadedScenes.Select(s => s.Name));
        // The menu must also accept input again, not merely be loaded.
        Assert.True(_app.World.FindObjectOfType<MainMenuView>()!.menuGroup!.Interactable);
    }

    /// <summary>Picks a module from the menu and steps to the frame the gate loads in.</summary>
    private void OpenGate(int module)
    {
        _app.Load(SceneNames.Entry);
        _app.Run(2.5);
        // Modules are numbered from 1 and buttons from 0, so module 2 taps menuButtons[1].
        _app.Tap($"menuButtons[{module - 1}]");
        // Stops as soon as the gate is loaded, so the durations in the tests count from that
        // moment.
        _app.RunUntil(() => _app.World.Scenes.IsLoaded(SceneNames.CameraPermission), 2, "the camera gate");
        Assert.Equal(module, AppLoader.Instance!.RequestedModule);
        Assert.NotNull(_app.World.FindObjectOfType<PermissionChecker>());
    }

    /// <summary>Runs for a while; true when the panel was up in any of those frames.</summary>
    private bool RunWatchingPanel(double seconds)
    {
        var seen = false;
        // Runs whole frames and so may overshoot: with a frame time of 0.25, asking for 0.9 takes
        // four steps. Looking after each step catches a panel that closes again before the end.
        for (var t = 0.0; t < seconds; t += _app.FrameTime)
        {
            _app.Step();
            seen |= PanelShown;
        }

        return seen;
    }

    /// <summary>
    /// Matches single and additive loads alike over the whole log, including scenes unloaded since.
    /// The closing quote in the prefix keeps longer scene names and "unloaded" lines out.
    /// </summary>
    private int LoadCount(string scene) => _app.Infos().Count(t => t.StartsWith($"Scene \"{scene}\" loaded", StringComparison.Ordinal));
}
