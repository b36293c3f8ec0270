/*
 * Checks that opening the system settings page for this app sends the right intent, releases its
 * Java references and turns a failure into one logged error. The first class calls
 * VantorNativeBindings.OpenSettings directly and records what reaches an activity handler
 * registered on the app's Android bridge. The second reaches the same call by tapping through the
 * scenes to the settings button, to show that a failure leaves the screen usable. OpenSettings is
 * static and takes no app, so each test needs its headless app created before the call.
 */
using AR;
using Entry;
using Kavrin.App.Scenes;
using Kavrin.Engine.Device.Android;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.AppShell.Permission;

public sealed class VantorNativeBindingsTests : IDisposable
{
    private const string CouldNotOpen = "The application settings could not be opened: ";

    private readonly HeadlessApp _app = ShellApp.Headless();
    private readonly List<string> _started = [];

    /// <summary>
    /// The handler is registered on the app built by the field initialiser, which runs before this
    /// constructor body. Returning true lets the start succeed.
    /// </summary>
    public VantorNativeBindingsTests() =>
        Bridge.RegisterActivity(VantorNativeBindings.ApplicationDetailsSettings, intent =>
        {
            // The intent is read while it is being started, so released=False proves it is not
            // freed too early. The live reference count checked afterwards covers the opposite
            // mistake.
            _started.Add($"{intent.Action} {intent.Data} [{string.Join(",", intent.Categories)}] {intent.Flags:x} released={intent.IsReleased}");
            return true;
        });

    private JavaBridge Bridge => _app.World.Android;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Opens_this_apps_details_page_and_releases_every_reference()
    {
        VantorNativeBindings.OpenSettings();

        Assert.Equal(["android.settings.APPLICATION_DETAILS_SETTINGS package:app.kavrin [android.intent.category.DEFAULT] 10000000 released=False"], _started);
        Assert.Equal(0, Bridge.LiveReferences);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData("currentActivity")]
    [InlineData("fromParts")]
    [InlineData("Intent")]
    [InlineData("startActivity")]
    public void A_step_that_fails_is_logged_and_still_every_reference_is_released(string method)
    {
        // Only the next call of the named method fails, which is why the second OpenSettings below
        // succeeds without any reset.
        Bridge.FailNext = method;

        VantorNativeBindings.OpenSettings();

        Assert.Empty(_started);
        Assert.Equal(0, Bridge.LiveReferences);
        Assert.Equal([CouldNotOpen + method + " failed"], _app.Log.Texts(LogLevel.Error));

        // the failure was one-off: the next try works
        VantorNativeBindings.OpenSettings();
        Assert.Single(_started);
        Assert.Equal(0, Bridge.LiveReferences);
    }

    [Fact]
    public void Without_a_page_for_the_details_the_failure_is_logged()
    {
        // This second app has no handler for the settings action, unlike the one from the
        // constructor. The error is expected in its log because it is the app created last.
        using var bare = ShellApp.Headless();

        VantorNativeBindings.OpenSettings();

        Assert.StartsWith(CouldNotOpen + "No activity found to handle Intent { act=android.settings.APPLICATION_DETAILS_SETTINGS", Assert.Single(bare.Log.Texts(LogLevel.Error)));
        Assert.Equal(0, bare.World.Android.LiveReferences);
    }
}

[Collection(AppSingletons.Name)]
public sealed class OpenSettingsFromTheGateTests : IDisposable
{
    private readonly HeadlessApp _app = ShellApp.Create();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_failed_open_leaves_the_panel_up_and_the_app_running()
    {
        // Set before the scene loads, so that the entry scene finds onboarding already done and
        // the menu button can be tapped.
        _app.World.Preferences.SetInt(MainMenuView.OnboardingCompletedKey, 1);
        _app.Load(SceneNames.Entry);
        _app.Run(2.5);
        _app.Tap("menuButtons[0]");
        _app.Run(1.5);
        _app.Tap("permissionDenyButton");
        _app.Run(1.1);
        var panel = _app.Object("permissionPanel");
        Assert.True(panel.ActiveInHierarchy);

        // Armed only now, just before the tap, so that no earlier step can use up the single
        // failure.
        _app.World.Android.FailNext = "startActivity";
        _app.Tap("settingButton");
        _app.Run(0.5);

        Assert.True(panel.ActiveInHierarchy);
        // AppSettings becomes active when the open succeeds, as the last assertion shows, so here
        // it must still be inactive.
        Assert.False(_app.Object("AppSettings").ActiveInHierarchy);
        Assert.False(_app.World.IsPaused);
        Assert.Equal(0, _app.World.Android.LiveReferences);
        Assert.Equal(["The application settings could not be opened: startActivity failed"], _app.Log.Texts(LogLevel.Error));

        // the button still works afterwards
        _app.Tap("settingButton");
        Assert.True(_app.Object("AppSettings").ActiveInHierarchy);
    }
}
