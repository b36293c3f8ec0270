using AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.Device.Android;
using Kavrin.Engine.UI;

namespace Kavrin.App.DeviceUi;

/// <summary>
/// The platform's application-details page, drawn by the app. Opening it sends the app to the
/// background (a pause); leaving it brings the app back (a resume), as switching apps does on a phone.
/// </summary>
public sealed class AppSettingsPage : Behaviour
{
    public GameObject? page;
    public Text? cameraState;
    public Button? settingsCameraToggle;
    public Button? settingsBackButton;

    public bool IsOpen => page != null && page.ActiveSelf;

    protected override void Awake()
    {
        World.Android.RegisterActivity(VantorNativeBindings.ApplicationDetailsSettings, Open);
        settingsCameraToggle?.OnClick.AddListener(ToggleCamera);
        settingsBackButton?.OnClick.AddListener(Close);
        page?.SetActive(false);
    }

    private bool Open(JavaIntent intent)
    {
        // the page only knows this app's own details
        if (intent.Data != "package:" + World.Android.PackageName || page == null)
        {
            return false;
        }

        Refresh();
        page.SetActive(true);
        World.SetPaused(true);
        return true;
    }

    private void Close()
    {
        page?.SetActive(false);
        World.SetPaused(false);
    }

    private void ToggleCamera()
    {
        var granted = World.Permissions.HasUserAuthorizedPermission(PermissionStore.Camera);
        World.Permissions.Set(PermissionStore.Camera, granted ? PermissionState.DeniedPermanently : PermissionState.Granted);
        Refresh();
    }

    private void Refresh()
    {
        var granted = World.Permissions.HasUserAuthorizedPermission(PermissionStore.Camera);
        if (cameraState != null)
        {
            cameraState.Value = granted ? "Allowed" : "Not allowed";
        }

        if (settingsCameraToggle?.TargetGraphic is { } knob)
        {
            knob.Color = granted ? Theme.Palette.Teal : Theme.Palette.Line;
        }
    }
}
