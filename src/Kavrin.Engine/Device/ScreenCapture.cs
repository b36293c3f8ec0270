using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Device;

/// <summary>
/// Capture of the next drawn frame: requests made during a frame are answered right after that
/// frame has been drawn, so whatever was hidden before the request is not in the picture.
/// </summary>
public sealed class ScreenCapture
{
    private readonly Logger _logger;
    private readonly List<Action<Texture2D>> _pending = [];

    public ScreenCapture(Logger logger) => _logger = logger;

    /// <summary>Set by the window backend; without it there is no frame to capture.</summary>
    public IFrameGrabber? Grabber { get; set; }

    public bool HasPendingRequests => _pending.Count > 0;

    public void Request(Action<Texture2D> onCaptured) => _pending.Add(onCaptured);

    /// <summary>Called by the loop after drawing.</summary>
    internal void AnswerPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var requests = _pending.ToArray();
        _pending.Clear();
        if (Grabber is null)
        {
            _logger.Warning("The screen cannot be captured without a window; the capture request was dropped");
            return;
        }

        Texture2D frame;
        try
        {
            frame = Grabber.Grab();
        }
        catch (Exception e)
        {
            _logger.Error($"The screen could not be captured: {e.Message}");
            return;
        }

        foreach (var request in requests)
        {
            try
            {
                request(frame);
            }
            catch (Exception e)
            {
                _logger.Exception(e, $"while handling a screen capture");
            }
        }
    }
}
