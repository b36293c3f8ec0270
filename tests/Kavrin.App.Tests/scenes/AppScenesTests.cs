/*
 * Runs the app's real scenes headless and checks how they stack, hand over the main camera and
 * give way to one another. The tests go from direct loads of a module over the AR scene, through a
 * tap on the back button, to a whole first run played from a timed script. Results are read from
 * the scene list, the main camera, the preferences and the log.
 */
using Entry;
using Kavrin.App.Scenes;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.Scenes;

[Collection(AppSingletons.Name)]
public sealed class AppScenesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets an app of its own,
    /// disposed afterwards.
    /// </summary>
    private readonly HeadlessApp _app = ShellApp.Create();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_modules_build_on_top_of_the_AR_scene_the_try_on_with_its_camera_and_the_planner_with_its_own()
    {
        // the entry scene has started the asset system by the time a module opens
        var assets = _app.World.Assets.InitializeAsync();
        // The start is awaited by wall time, not by a fixed number of frames, and must be over
        // before the first module loads.
        _app.StepUntilDone(() => assets.IsCompleted, "the asset system's start");
        _app.Load(SceneNames.ARModule);
        _app.Load(SceneNames.Module1, Kavrin.Engine.Scenes.LoadSceneMode.Additive);
        _app.Step(3);
        var ar = _app.World.Scenes.GetScene(SceneNames.ARModule)!;
        Assert.Same(ar.Scope, _app.World.Scenes.GetScene(SceneNames.Module1)!.Scope!.Parent);
        // Module1 leaves the AR scene's camera as the main one, whereas Module2 below brings its
        // own.
        Assert.Same(ar, Camera.MainOf(_app.World)!.GameObject.Scene);

        _app.Load(SceneNames.ARModule);
        _app.Load(SceneNames.Module2, Kavrin.Engine.Scenes.LoadSceneMode.Additive);
        _app.Step(3);
        var planner = _app.World.Scenes.GetScene(SceneNames.Module2)!;
        // The AR scene is looked up again because it was loaded a second time; the variable above
        // still holds the first load.
        Assert.Same(_app.World.Scenes.GetScene(SceneNames.ARModule)!.Scope, planner.Scope!.Parent);
        Assert.Same(planner, Camera.MainOf(_app.World)!.GameObject.Scene);
        // with no gate loaded, letting it go is nothing
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
        Assert.Empty(_app.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_module_back_button_returns_to_the_menu_and_drops_the_AR_scene()
    {
        // With onboarding marked as done, the entry scene can open on its menu without the
        // continue taps the scripted run needs.
        _app.World.Preferences.SetInt(MainMenuView.OnboardingCompletedKey, 1);
        _app.Load(SceneNames.ARModule);
        _app.Load(SceneNames.Module2, Kavrin.Engine.Scenes.LoadSceneMode.Additive);
        _app.Step();

        _app.Tap("backButton");
        _app.Run(2.5);

        Assert.Equal([SceneNames.Entry], _app.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Null(Camera.MainOf(_app.World));
        Assert.True(ScreenObjectLocator.TryLocate(_app.World, "menuButtons[0]", out _));
    }

    [Fact]
    public void A_scripted_first_run_reaches_the_planner_and_comes_back()
    {
        // The player takes the backend's place before the first load, so the script's taps, timed
        // in seconds, drive the app from its first scene.
        _app.World.Backend = new InputScriptPlayer(InputScript.Parse("""
            # onboarding, then the planner, then back to the menu
            1.5 tap-ui continueButton
            2.5 tap-ui continueButton
            3.5 tap-ui continueButton
            5.0 tap-ui menuButtons[1]
            8.0 tap-ui backButton
            10.5 quit
            """), null);
        _app.Load(SceneNames.Entry);

        // 660 frames are 11 s at 60 a second, half a second past the scripted quit; the bound
        // keeps a run that never quits from hanging.
        for (var i = 0; i < 11 * 60 && !_app.World.QuitRequested; i++)
        {
            _app.Step();
        }

        Assert.True(_app.World.QuitRequested);
        Assert.Empty(_app.Log.Texts(LogLevel.Warning));
        // The order matters: both module scenes load before CameraPermission goes, and on the way
        // back both unload before Entry's load is logged.
        Assert.Equal(
            [
                "Scene \"Entry\" loaded (single)",
                "Scene \"Entry\" unloaded",
                "Scene \"CameraPermission\" loaded (single)",
                "Scene \"ARModule\" loaded (additive)",
                "Scene \"Module2\" loaded (additive)",
                "Scene \"CameraPermission\" unloaded",
                "Scene \"ARModule\" unloaded",
                "Scene \"Module2\" unloaded",
                "Scene \"Entry\" loaded (single)",
            ],
            _app.Infos().Where(t => t.StartsWith("Scene ", StringComparison.Ordinal)));
        // This test never sets the key, so the value has to come from the run through onboarding.
        Assert.Equal(1, _app.World.Preferences.GetInt(MainMenuView.OnboardingCompletedKey));
        Assert.True(_app.World.FindObjectOfType<MainMenuView>()!.menuGroup!.Interactable);
    }
}
