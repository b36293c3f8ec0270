/*
 * Drives the simulated phone's own screens, the permission dialog and the app settings page, which
 * cover the app and pause it. The tests open them through the permission store, the native
 * bindings or an Android intent, then tap their buttons by object name. Results are read from the
 * world's permission state, its pause flag and the texts on screen.
 */
using AR;
using Kavrin.App.Theme;
using Kavrin.Engine.Device;
using Kavrin.Engine.Device.Android;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.AppShell.DeviceUi;

public sealed class DeviceUiTests : IDisposable
{
    private const string Camera = PermissionStore.Camera;

    private readonly HeadlessApp _app = ShellApp.Create();

    /// <summary>
    /// One frame runs before each test, ahead of any lookup of the dialog or the settings page by
    /// name.
    /// </summary>
    public DeviceUiTests() => _app.Step();

    public void Dispose() => _app.Dispose();

    private bool DialogShown => _app.Object("PermissionDialog").ActiveInHierarchy;

    private bool SettingsShown => _app.Object("AppSettings").ActiveInHierarchy;

    [Theory]
    [InlineData("permissionAllowButton", PermissionState.Granted)]
    [InlineData("permissionDenyButton", PermissionState.Denied)]
    [InlineData("permissionNeverButton", PermissionState.DeniedPermanently)]
    public void The_dialog_holds_the_app_until_a_button_answers_it(string button, PermissionState answer)
    {
        // Subscribed before the request, so that the pause the dialog causes is recorded as well
        // as the resume.
        var pauses = new List<bool>();
        _app.World.PauseChanged += pauses.Add;

        _app.World.Permissions.RequestUserPermission(Camera);
        // The request alone is not checked for a dialog; a frame is run first, and then it must be
        // showing.
        _app.Step();
        Assert.True(DialogShown);
        Assert.True(_app.World.IsPaused);
        Assert.Equal("Allow Kavrin to take pictures and record video?", _app.Object("Message").GetComponent<Text>()!.Value);

        _app.Tap(button);

        Assert.False(DialogShown);
        Assert.Equal(answer, _app.World.Permissions.GetState(Camera));
        Assert.Null(_app.World.Permissions.PendingDialog);
        // Exactly one pause and one resume: a repeated notice would lengthen the list and fail
        // here.
        Assert.Equal([true, false], pauses);
    }

    /// <summary>
    /// A permission without wording of its own falls back to its full identifier in the question,
    /// so the user still sees what is asked for.
    /// </summary>
    [Fact]
    public void The_dialog_names_a_permission_it_has_no_words_for()
    {
        _app.World.Permissions.RequestUserPermission("android.permission.RECORD_AUDIO");
        _app.Step();

        Assert.Equal("Allow Kavrin to use android.permission.RECORD_AUDIO?", _app.Object("Message").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_settings_page_switches_the_camera_and_resumes_the_app_when_left()
    {
        VantorNativeBindings.OpenSettings();
        _app.Step();
        // Both components are looked up once and read again after each tap, so the page has to
        // update these objects in place; rebuilding them would leave the test reading stale ones.
        var state = _app.Object("State").GetComponent<Text>()!;
        var toggle = _app.Object("settingsCameraToggle").GetComponent<Button>()!;
        Assert.True(SettingsShown);
        Assert.True(_app.World.IsPaused);
        Assert.Equal("Not allowed", state.Value);

        _app.Tap("settingsCameraToggle");
        Assert.Equal(PermissionState.Granted, _app.World.Permissions.GetState(Camera));
        Assert.Equal("Allowed", state.Value);
        Assert.Equal(Palette.Teal, toggle.TargetGraphic!.Color);

        // switching it off is a refusal that no dialog may ask about again
        _app.Tap("settingsCameraToggle");
        Assert.Equal(PermissionState.DeniedPermanently, _app.World.Permissions.GetState(Camera));
        Assert.Equal("Not allowed", state.Value);
        Assert.Equal(Palette.Line, toggle.TargetGraphic!.Color);

        _app.Tap("settingsBackButton");
        Assert.False(SettingsShown);
        Assert.False(_app.World.IsPaused);
    }

    [Theory]
    [InlineData("package:app.kavrin", true)]
    [InlineData("package:com.example.other", false)]
    [InlineData("package:", false)]
    [InlineData(null, false)]
    public void The_settings_page_opens_only_for_this_apps_own_details(string? data, bool opens)
    {
        var bridge = _app.World.Android;
        using var activity = bridge.CurrentActivity();
        // The part after the scheme is cut out and the URI built from it: "package:app.kavrin"
        // gives "app.kavrin", and "package:" gives an empty name. Null data makes an intent with
        // no URI at all.
        using var uri = data is null ? null : bridge.UriFromParts("package", data["package:".Length..], null);
        using var intent = bridge.NewIntent(VantorNativeBindings.ApplicationDetailsSettings, uri);

        // The exception is recorded rather than asserted at once, because the page and the pause
        // are checked for both outcomes below.
        var e = Record.Exception(() => activity.StartActivity(intent));

        if (opens)
        {
            Assert.Null(e);
        }
        else
        {
            Assert.StartsWith("No activity found to handle", Assert.IsType<JavaException>(e).Message);
        }

        Assert.Equal(opens, SettingsShown);
        Assert.Equal(opens, _app.World.IsPaused);
    }
}
