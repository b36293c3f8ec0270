/*
 * Drives the entry scene from splash to menu. AppLoader calls ActivateOnboarding with the stored
 * flag, which either reveals the menu at once or starts the onboarding pages, where each press of
 * the continue button runs NextScreen. A menu button only raises MenuButtonClicked; AppLoader
 * answers with SetMenuOptions(false, ...), and its callback loads the next scene once the leave
 * animation ends. Touches on the menu are gated by two flags on menuGroup, which the animations
 * and the settings page both switch.
 */
using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.Engine.Core;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;

namespace Entry;

/// <summary>The entry scene's pages: splash, three onboarding pages and the menu, with their animations.</summary>
public sealed class MainMenuView : Behaviour
{
    /// <summary>
    /// AppLoader reads this with a default of 0 and takes only 1 as completed, so a changed key
    /// would show onboarding again to people who have finished it.
    /// </summary>
    public const string OnboardingCompletedKey = "OnboardingCompleted";

    public Transform? firstLogo;
    public Transform? menuLogo;
    public ScrollSnap? horizontalScrollSnap;
    public PanelGroup? onboardingStuffGroup;
    public Button? continueButton;
    public PanelGroup? menuGroup;
    public List<Button> menuButtons = [];

    /// <summary>The gear on the menu that opens <see cref="settingsView"/>.</summary>
    public Button? menuSettingsButton;
    public SettingsView? settingsView;

    public event Action<int>? MenuButtonClicked;

    public void ActivateOnboarding(bool isIntroCompleted)
    {
        if (isIntroCompleted)
        {
            SetMenuOptions(true, null);
            return;
        }

        // Moves off the splash to the first onboarding page.
        NextScreen();
        if (onboardingStuffGroup != null)
        {
            Tools.Extensions.SetActive(onboardingStuffGroup, true);
        }
    }

    /// <summary>
    /// The page is read before the scroll, so each branch goes by the page being left. Leaving 0, 1
    /// or 2 passes that number to the progress display; leaving 3 hides the controls, stores the
    /// flag and shows the menu.
    /// </summary>
    public void NextScreen()
    {
        var snap = horizontalScrollSnap!;
        // Set on each call because SkipOnboarding leaves the speed at 1000.
        snap.TransitionSpeed = 7.5f;
        var page = snap.CurrentPage;
        if (page == 1 && onboardingStuffGroup != null)
        {
            // keeps the controls on screen while pages 2 and 3 scroll in
            onboardingStuffGroup.Transform.SetParent(Transform, worldPositionStays: true);
        }

        if (page < 3)
        {
            PageProgressPresenter.Instance?.ChangePage(page);
        }
        else if (onboardingStuffGroup != null)
        {
            Tools.Extensions.SetActive(onboardingStuffGroup, false);
        }

        if (page == 3)
        {
            // Stored only on leaving the last onboarding page, so quitting earlier starts
            // onboarding again on the next run.
            World.Preferences.SetInt(OnboardingCompletedKey, 1);
            if (menuGroup != null)
            {
                Tools.Extensions.SetActive(menuGroup, true);
            }
        }

        snap.NextScreen();
    }

    public void SkipOnboarding()
    {
        var snap = horizontalScrollSnap!;
        snap.TransitionSpeed = 1000f;
        // Pages count from zero, so the last one, the menu's, is PageCount - 1.
        snap.GoToScreen(snap.PageCount - 1);
    }

    /// <summary>Reveals the menu (true) or plays its leave animation and then calls <paramref name="callback"/> (false).</summary>
    public void SetMenuOptions(bool state, Action? callback)
    {
        if (state)
        {
            Reveal();
        }
        else
        {
            Leave(callback);
        }
    }

    protected override void OnEnable()
    {
        continueButton?.OnClick.AddListener(NextScreen);
        for (var i = 0; i < menuButtons.Count; i++)
        {
            // A copy per pass, since the lambdas would otherwise share i and all see its final
            // value. The list order sets the module: the first button raises 1, the second 2.
            var module = i + 1;
            menuButtons[i].OnClick.AddListener(() => MenuButtonClicked?.Invoke(module));
        }

        menuSettingsButton?.OnClick.AddListener(OpenSettings);
        if (settingsView != null)
        {
            settingsView.Closed += OnSettingsClosed;
        }
    }

    protected override void OnDisable()
    {
        // The lambdas added in OnEnable are not kept, so they can't be removed singly. Clearing
        // everything stops a second enable from doubling them, but also drops listeners other code
        // added to these buttons.
        continueButton?.OnClick.RemoveAllListeners();
        foreach (var button in menuButtons)
        {
            button.OnClick.RemoveAllListeners();
        }

        menuSettingsButton?.OnClick.RemoveAllListeners();
        if (settingsView != null)
        {
            settingsView.Closed -= OnSettingsClosed;
        }
    }

    // the menu under the page takes no touches while it is covered
    private void OpenSettings()
    {
        if (settingsView == null || menuGroup == null)
        {
            return;
        }

        menuGroup.BlocksRaycasts = false;
        menuGroup.Interactable = false;
        settingsView.Open();
    }

    private void OnSettingsClosed()
    {
        if (menuGroup != null)
        {
            menuGroup.BlocksRaycasts = true;
            menuGroup.Interactable = true;
        }
    }

    /// <summary>
    /// Each step starts when the one before completes: shrink 0.5, rise 0.5, fade 0.25, so the menu
    /// takes touches only after 1.25 in all. The jump to the last page waits until the logo is in
    /// place.
    /// </summary>
    private void Reveal()
    {
        var logo = firstLogo!;
        var group = menuGroup!;
        logo.TweenScale(new Vector3(0.58f), 0.5f).OnComplete(() =>
            MoveToHeight(logo, 140f).OnComplete(() =>
            {
                SkipOnboarding();
                group.TweenOpacity(1f, 0.25f).OnComplete(() =>
                {
                    group.BlocksRaycasts = true;
                    group.Interactable = true;
                });
            }));
    }

    private void Leave(Action? callback)
    {
        var group = menuGroup!;
        var logo = menuLogo!;
        // Touches are cut before the animation, so a second tap can't pick another module while it
        // plays.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.TweenOpacity(0f, 0.25f).OnComplete(() =>
            MoveToHeight(logo, 0f).OnComplete(() =>
                logo.TweenScale(new Vector3(1.72f), 0.5f).OnComplete(() => callback?.Invoke())));
    }

    private static Tween MoveToHeight(Transform transform, float height)
    {
        // Read when the move starts, so X and Z keep the values they have then; the height is
        // relative to the parent.
        var p = transform.LocalPosition;
        return transform.TweenLocalPosition(new Vector3(p.X, height, p.Z), 0.5f);
    }
}
