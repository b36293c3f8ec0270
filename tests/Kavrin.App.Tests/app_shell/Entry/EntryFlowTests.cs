/*
 * Plays the entry scene from splash to menu, with and without the onboarding, then out to a module
 * and back. The stored completed mark decides the route, so tests that need the menu set it before
 * loading the scene. Time is simulated: Run advances it by seconds, and the assertions sit just
 * before and just after the moments when something should change. View and Snap look the scene's
 * objects up afresh on each use, which keeps them right after a reload.
 */
using System.Numerics;
using Entry;
using Kavrin.App.Scenes;
using Kavrin.Engine.Storage;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.AppShell.EntryTests;

[Collection(AppSingletons.Name)]
public sealed class EntryFlowTests : IDisposable
{
    private const string Completed = MainMenuView.OnboardingCompletedKey;

    private readonly HeadlessApp _app = ShellApp.Create();

    public void Dispose() => _app.Dispose();

    private MainMenuView View => _app.World.FindObjectOfType<MainMenuView>() ?? throw new InvalidOperationException("Entry is not loaded");

    private ScrollSnap Snap => View.horizontalScrollSnap!;

    [Fact]
    public void First_start_walks_three_onboarding_pages_before_the_menu_and_remembers_it()
    {
        _app.Load(SceneNames.Entry);
        // The splash still holds at 0.9 s; by 1.1 s, after the next run, the first onboarding page
        // is current.
        _app.Run(0.9);
        Assert.Equal(0, Snap.CurrentPage);
        AssertShown(View.onboardingStuffGroup!, false);

        _app.Run(0.2);
        var pages = new List<(int Page, string Marks, bool Controls, bool Menu, int Completed)> { Observe() };
        for (var i = 0; i < 3; i++)
        {
            // Each tap waits for the previous page move to finish, with 2 s as the limit. Observe
            // then reads straight after the tap, before the new move is waited for.
            _app.RunUntil(() => !Snap.IsMoving, 2, "the page change");
            _app.Tap("continueButton");
            pages.Add(Observe());
        }

        // "o" is an uncovered mark: mark k shows while onboarding page k + 1 is on screen
        Assert.Equal(
            [
                (1, "o##", true, false, 0),
                (2, "#o#", true, false, 0),
                (3, "##o", true, false, 0),
                (4, "##o", false, true, 1),
            ],
            pages);
        _app.RunUntil(() => !Snap.IsMoving, 2, "the move to the menu");
        Assert.Equal(Snap.PageCount - 1, Snap.CurrentPage);
        // A second Preferences over the same folder has to read the mark, which shows it was
        // stored there and not just held by the running app.
        Assert.Equal(1, new Preferences(_app.DataDirectory).GetInt(Completed));
        Assert.True(ScreenObjectLocatorFinds("menuButtons[0]"));
        Assert.Equal(
            ["Start Addressables initialization", "Addressable init completed"],
            _app.Infos().Where(t => t.Contains("Addressable", StringComparison.Ordinal)));
    }

    [Fact]
    public void Second_start_skips_the_onboarding_the_logo_settles_and_the_menu_fades_in()
    {
        _app.World.Preferences.SetInt(Completed, 1);
        _app.Load(SceneNames.Entry);
        var logo = View.firstLogo!;

        // At 1.8 s the menu is still locked; 0.6 s later, at 2.4 s, logo, page and fade must all
        // have reached their end values.
        _app.Run(1.8);
        Assert.Equal(0, Snap.CurrentPage);
        Assert.False(View.menuGroup!.Interactable);

        _app.Run(0.6);
        Assert.Equal(new Vector3(0.58f), logo.LocalScale);
        Assert.Equal(140f, logo.LocalPosition.Y);
        Assert.Equal(Snap.PageCount - 1, Snap.CurrentPage);
        // Equal offsets mean the scroll has come to rest, where CurrentPage alone could already
        // name a page still sliding in.
        Assert.Equal(Snap.TargetOffset, Snap.Offset);
        AssertShown(View.menuGroup!, true);
        AssertShown(View.onboardingStuffGroup!, false);
    }

    /// <summary>
    /// Null stands for no stored mark at all. 0, 2 and -1 guard against a test such as "not zero"
    /// or "at least one" replacing the comparison with 1.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void Only_a_completed_mark_of_exactly_one_skips_the_onboarding(int? stored, bool skips)
    {
        if (stored is { } value)
        {
            _app.World.Preferences.SetInt(Completed, value);
        }

        _app.Load(SceneNames.Entry);
        _app.Run(2.5);

        // After 2.5 s a skipped onboarding is on the last page, the menu; otherwise the app waits
        // on page 1 for a tap.
        Assert.Equal(skips ? Snap.PageCount - 1 : 1, Snap.CurrentPage);
        Assert.Equal(!skips, View.onboardingStuffGroup!.Interactable);
        Assert.Equal(skips, View.menuGroup!.Interactable);
    }

    [Fact]
    public void A_pick_loads_the_camera_gate_only_after_the_leave_animation_and_only_once()
    {
        _app.World.Preferences.SetInt(Completed, 1);
        _app.Load(SceneNames.Entry);
        _app.Run(2.5);
        // The point is kept, because the second tap must hit the same spot while the menu is
        // leaving.
        Assert.True(ScreenObjectLocatorFinds("menuButtons[1]", out var button));

        // the click lands in the second frame of the tap; the leave takes 0.25 + 0.5 + 0.5 s from there
        _app.TapAt(button);
        Assert.False(View.menuGroup!.Interactable);
        _app.Run(0.1);
        // the card is still fading: a second tap on it must not start a second load
        _app.TapAt(button);
        // The two runs add up to 1.15 s, plus the few frames of the taps, which is still short of
        // the 1.25 s leave. The next 0.1 s takes it past the end.
        _app.Run(1.05);
        Assert.False(_app.World.Scenes.IsLoaded(SceneNames.CameraPermission));

        _app.Run(0.1);
        // the planner needs no camera, so the gate may already have handed over to it
        Assert.Contains("Scene \"CameraPermission\" loaded (single)", _app.Infos());
        // The button index counts from 0 and the module number from 1, so menuButtons[1] requests
        // module 2.
        Assert.Equal(2, AppLoader.Instance!.RequestedModule);
        // Two more seconds give a wrongly queued second load time to appear in the log before the
        // lines are counted.
        _app.Run(2);
        Assert.Single(_app.Infos(), "Scene \"CameraPermission\" loaded (single)");
    }

    [Fact]
    public void Coming_back_from_a_module_shows_the_menu_again_with_one_loader()
    {
        _app.World.Preferences.SetInt(Completed, 1);
        _app.Load(SceneNames.Entry);
        _app.Run(2.5);
        _app.Tap("menuButtons[1]");
        _app.RunUntil(() => _app.World.Scenes.IsLoaded(SceneNames.Module2), 3, "the planner");
        _app.Run(0.5);

        _app.Tap("backButton");
        _app.Run(2.5);

        Assert.True(_app.World.Scenes.IsLoaded(SceneNames.Entry));
        Assert.False(_app.World.Scenes.IsLoaded(SceneNames.Module2));
        Assert.Equal(Snap.PageCount - 1, Snap.CurrentPage);
        AssertShown(View.menuGroup!, true);
        AssertShown(View.onboardingStuffGroup!, false);
        // Returning loads the entry scene a second time. Just one loader may remain, it must be
        // the one Instance points to, and it must refer to the new view; a link to the unloaded
        // one would leave the menu dead.
        var loader = Assert.Single(_app.World.FindObjectsOfType<AppLoader>());
        Assert.Same(loader, AppLoader.Instance);
        Assert.Same(View, loader.mainMenuView);
    }

    /// <summary>
    /// Takes one row of the expected table: current page, marks, whether the onboarding controls
    /// and the menu accept input, and the stored mark. An active mask covers its mark and reads
    /// "#", so "#o#" means the second is uncovered.
    /// </summary>
    private (int, string, bool, bool, int) Observe()
    {
        var marks = string.Concat(PageProgressPresenter.Instance!.masks.Select(m => m.ActiveSelf ? '#' : 'o'));
        return (Snap.CurrentPage, marks, View.onboardingStuffGroup!.Interactable, View.menuGroup!.Interactable, _app.World.Preferences.GetInt(Completed));
    }

    private bool ScreenObjectLocatorFinds(string name) => ScreenObjectLocatorFinds(name, out _);

    private bool ScreenObjectLocatorFinds(string name, out Vector2 point) =>
        Kavrin.Engine.Automation.ScreenObjectLocator.TryLocate(_app.World, name, out point);

    /// <summary>
    /// Alpha, interaction and raycast blocking are checked together, since a group that is
    /// invisible but still blocks would swallow taps meant for the one below.
    /// </summary>
    private static void AssertShown(PanelGroup group, bool shown)
    {
        Assert.Equal(shown ? 1f : 0f, group.Alpha);
        Assert.Equal(shown, group.Interactable);
        Assert.Equal(shown, group.BlocksRaycasts);
    }
}
