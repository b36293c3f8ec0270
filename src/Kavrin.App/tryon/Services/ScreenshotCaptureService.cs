using System.Collections;
using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Services;

/// <summary>Saves what the camera shows, without the app's controls, into the gallery album "Kavrin".</summary>
public sealed class ScreenshotCaptureService : Behaviour
{
    public const string AlbumName = "Kavrin";

    public PanelGroup? mainView;

    private ScreenSnapshot? _snapShot;

    public void TakeScreenshot()
    {
        if (_snapShot == null)
        {
            return;
        }

        var gallery = World.Gallery;
        if (gallery.CheckWritePermission() != PermissionState.Granted)
        {
            gallery.RequestWritePermission();
        }

        if (mainView != null)
        {
            Tools.Extensions.SetActive(mainView, false);
        }

        StartRoutine(ScreenshotProcess());
    }

    public IEnumerator ScreenshotProcess()
    {
        Log.Info("Start screenshot");
        _snapShot!.ScreenshotTaken += OnScreenshotCaptured;
        _snapShot.RequestFullScreenCapture();
        yield return null;
    }

    public void OnScreenshotCaptured(Texture2D image)
    {
        if (_snapShot != null)
        {
            _snapShot.ScreenshotTaken -= OnScreenshotCaptured;
        }

        var name = Guid.NewGuid().ToString("D");
        var png = PngEncoder.Encode(image);
        var permission = World.Gallery.SaveImage(png, AlbumName, name, (success, path) => Log.Info("Media save result: " + success + " " + path));
        Log.Info("Permission result: " + permission);
        if (mainView != null)
        {
            Tools.Extensions.SetActive(mainView, true);
        }
    }

    protected override void Awake() => _snapShot = GetComponent<ScreenSnapshot>();
}
