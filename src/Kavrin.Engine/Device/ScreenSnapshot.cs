using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Device;

/// <summary>The screen-capture component: asks for a full-screen capture and raises <see cref="ScreenshotTaken"/> with it.</summary>
public sealed class ScreenSnapshot : Component
{
    public event Action<Texture2D>? ScreenshotTaken;

    public void RequestFullScreenCapture() => World.ScreenCapture.Request(image =>
    {
        if (!IsDestroyed)
        {
            ScreenshotTaken?.Invoke(image);
        }
    });
}
