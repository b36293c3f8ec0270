using System.Collections;
using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Routines;
using Kavrin.Engine.UI;

namespace Services;

/// <summary>
/// Saves what the camera shows, the room and the pieces only, into the gallery album "Kavrin": the app's
/// controls and the guides drawn over the room stay out of the picture (<see cref="PhotoVeil"/>).
/// </summary>
public sealed class ScreenshotCaptureService : Behaviour
{
    public const string AlbumName = "Kavrin";

    public PanelGroup? mainView;

    private readonly PhotoVeil _veil = new();
    private ScreenSnapshot? _snapShot;

    // captures asked for and not yet answered
    private int _awaitedCaptures;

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

        _veil.Draw(World, mainView);
        StartRoutine(ScreenshotProcess());
    }

    public IEnumerator ScreenshotProcess()
    {
        Log.Info("Start screenshot");
        var snapShot = _snapShot!;
        if (_awaitedCaptures++ == 0)
        {
            // one subscription however many are awaited: each capture raises the event once
            snapShot.ScreenshotTaken += OnScreenshotCaptured;
        }

        snapShot.RequestFullScreenCapture();

        // the capture is answered right after the frame is drawn; past that, it was dropped (no window, a failed
        // read-back) and must not leave the controls hidden for good
        yield return WaitForEndOfFrame.Instance;
        if (_awaitedCaptures > 0 && --_awaitedCaptures == 0)
        {
            snapShot.ScreenshotTaken -= OnScreenshotCaptured;
            Log.Warning("The screenshot was not taken");
            ShowControls();
        }
    }

    public void OnScreenshotCaptured(Texture2D image)
    {
        if (_awaitedCaptures > 0 && --_awaitedCaptures == 0 && _snapShot != null)
        {
            _snapShot.ScreenshotTaken -= OnScreenshotCaptured;
        }

        var name = Guid.NewGuid().ToString("D");
        var png = PngEncoder.Encode(image);
        var permission = World.Gallery.SaveImage(png, AlbumName, name, (success, path) => Log.Info("Media save result: " + success + " " + path));
        Log.Info("Permission result: " + permission);
        ShowControls();
    }

    protected override void Awake() => _snapShot = GetComponent<ScreenSnapshot>();

    private void ShowControls() => _veil.Lift();

    protected override void OnDestroy() => _veil.Lift();
}
