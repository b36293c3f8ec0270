using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Device;

/// <summary>Reads back the frame that was just drawn; the window backend provides one.</summary>
public interface IFrameGrabber
{
    Texture2D Grab();
}
