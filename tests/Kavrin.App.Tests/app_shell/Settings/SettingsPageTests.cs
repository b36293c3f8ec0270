/*
 * Drives the settings page of the main menu in a headless app: tests tap controls by name, let
 * frames run, then read the views, the stored preferences and the models folder. The constructor
 * must bring the menu to a state that accepts input, since taps on the gear depend on it. Page is
 * reached through Menu, and both look the view up again at each use, so no test holds on to a
 * view. Disposing the app ends each test's world.
 */
using Entry;
using Kavrin.App.Scenes;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Storage;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.AppShell.Settings;

[Collection(AppSingletons.Name)]
public sealed class SettingsPageTests : IDisposable
{
    private readonly HeadlessApp _app = ShellApp.Create();

    public SettingsPageTests()
    {
        // Stored before the scene loads, so that the menu finds onboarding completed from its
        // first frame.
        _app.World.Preferences.SetInt(MainMenuView.OnboardingCompletedKey, 1);
        _app.Load(SceneNames.Entry);
        _app.RunUntil(() => Menu.menuGroup!.Interactable, 5, "the menu");
    }

    public void Dispose() => _app.Dispose();

    private MainMenuView Menu => _app.World.FindObjectOfType<MainMenuView>()!;

    private SettingsView Page => Menu.settingsView!;

    private bool OnScreen(string name) => ScreenObjectLocator.TryLocate(_app.World, name, out _);

    [Fact]
    public void The_gear_opens_the_page_a_units_choice_is_stored_and_back_returns_to_the_menu()
    {
        Assert.False(OnScreen("unitsImperial"));
        _app.Tap("menuSettingsButton");
        // The page needs some frames after the tap before it is open and the menu behind it no
        // longer takes input.
        _app.Run(0.3);
        Assert.True(Page.IsOpen);
        Assert.False(Menu.menuGroup!.Interactable);
        Assert.Equal(_app.DataDirectory, Page.dataFolderText!.Value);
        Assert.Matches(@"^\d+\.\d+\.\d+", Page.versionText!.Value);

        _app.Tap("unitsImperial");

        // A second Preferences over the same folder reads the choice back, which shows that it
        // reached the disk and not just the app's memory.
        Assert.Equal(UnitsSetting.ImperialValue, new Preferences(_app.DataDirectory).GetString(UnitsSetting.PreferenceKey));
        // Only the chosen button carries the highlight; the other one's graphic goes fully
        // transparent.
        Assert.Equal((Palette.Teal, Color.Clear), (Page.unitsImperial!.TargetGraphic!.Color, Page.unitsMetric!.TargetGraphic!.Color));

        // the planner card's drawing reads its wall in the chosen units too
        Assert.Equal("13' 9\"", FloorPlanLength());

        _app.Tap("backButton");
        _app.Run(0.3);
        Assert.False(Page.IsOpen);
        Assert.False(OnScreen("backButton"));
        Assert.True(Menu.menuGroup!.Interactable);
        _app.Tap("menuSettingsButton");
        _app.Run(0.3);
        _app.Tap("unitsMetric");
        Assert.Equal(UnitsSetting.MetricValue, new Preferences(_app.DataDirectory).GetString(UnitsSetting.PreferenceKey));
        // Choosing metric turns the same wall back to 420 cm, which is 165.35 inches and so read
        // 13' 9" before (13 × 12 + 9 = 165).
        Assert.Equal("420 cm", FloorPlanLength());
    }

    [Fact]
    public void A_units_choice_that_cannot_be_saved_still_applies_and_a_notice_says_it_was_not_saved()
    {
        var prefs = _app.World.Preferences;

        // a folder in the file's place makes every save fail, as a full or read-only disk does, also for root
        File.Delete(prefs.FilePath);
        Directory.CreateDirectory(prefs.FilePath);
        _app.Tap("menuSettingsButton");
        _app.Run(0.3);

        _app.Tap("unitsImperial");
        _app.Run(0.5);

        var notice = _app.World.FindObjectOfType<SettingsNotice>()!.notice!;
        Assert.Equal(SettingsNotice.CannotSave, notice.Shown);
        Assert.Equal(1f, notice.group!.Alpha);
        Assert.Equal("13' 9\"", FloorPlanLength());
        // The failed save is kept as an error on the preferences while the choice itself stays in
        // force.
        Assert.NotNull(prefs.WriteError);
    }

    [Fact]
    public void Esc_closes_the_page_and_clearing_shows_what_was_freed()
    {
        var models = Directory.CreateDirectory(Path.Combine(_app.DataDirectory, "Models")).FullName;
        // 12,400,000 bytes read as 12.4 MB because the page counts a megabyte as 1,000,000 bytes;
        // with 1,048,576 it would say 11.8.
        File.WriteAllBytes(Path.Combine(models, "Sofa01.glb"), new byte[12_400_000]);
        _app.Tap("menuSettingsButton");
        _app.Run(0.3);
        AwaitStatus("12.4 MB downloaded");

        // emptied on a worker: the page reads what was freed once it is done, and can be used again
        _app.Tap("clearContentButton");
        AwaitStatus("Freed 12.4 MB");
        Assert.Empty(Directory.GetFiles(models));
        Assert.True(Page.clearContentButton!.Interactable);
        _app.Tap("clearContentButton");
        AwaitStatus("Nothing to clear");

        _app.PressKeys(Key.Escape);
        _app.Run(0.3);
        Assert.False(Page.IsOpen);
        Assert.True(OnScreen("menuSettingsButton"));
    }

    private string FloorPlanLength() =>
        _app.Object("menuButtons[1]").GetComponentsInChildren<Text>().Single(t => t.Name == "Length").Value;

    /// <summary>
    /// Steps frames until the status reads exactly this text, because the work behind it finishes
    /// after an unknown number of frames.
    /// </summary>
    private void AwaitStatus(string text) =>
        _app.StepUntilDone(() => Page.clearContentStatus!.Value == text, $"the settings page to read \"{text}\"");
}
