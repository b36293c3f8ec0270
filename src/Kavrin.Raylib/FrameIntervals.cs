using System.Diagnostics;
using System.Globalization;

namespace Kavrin.Raylib;

/// <summary>
/// How long frames took while a camera that renders on request (the simulated camera feed) was
/// there, timed from one frame's drawing to the next's, for the log at exit: the whole-app frame
/// statistics mix in every other screen. Kept in a fixed buffer so timing allocates nothing.
/// </summary>
internal sealed class FrameIntervals
{
    // the frames after such a camera first shows up, where building its scene and its first uploads land
    private const int EnteringFrames = 60;

    private readonly double[] _milliseconds = new double[1 << 16];
    private long _last;
    private long _lastFrame = -2;
    private bool _lastCounted;
    private int _sinceEntering;
    private int _count;
    private int _renders;
    private double _enteringWorst;

    public void CountRender() => _renders++;

    /// <summary>Called once a drawn frame; <paramref name="counted"/> says whether it had such a camera.</summary>
    public void Mark(bool counted, long frame)
    {
        var now = Stopwatch.GetTimestamp();
        if (counted && !_lastCounted)
        {
            _sinceEntering = 0;
        }

        // only back-to-back frames: a frame that kept its last image drew nothing here
        if (counted && frame == _lastFrame + 1 && _count < _milliseconds.Length)
        {
            // the frame that brought the camera in is timed too, from the frame before it
            var milliseconds = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _milliseconds[_count++] = milliseconds;
            if (++_sinceEntering <= EnteringFrames)
            {
                _enteringWorst = Math.Max(_enteringWorst, milliseconds);
            }
        }

        _last = now;
        _lastFrame = frame;
        _lastCounted = counted;
    }

    public string? Summary()
    {
        if (_count == 0)
        {
            return null;
        }

        var sorted = _milliseconds.AsSpan(0, _count);
        sorted.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"Frames with the camera image: {_count}, median {sorted[_count / 2]:0.00} ms, worst {sorted[^1]:0.00} ms, worst of the first {EnteringFrames} {_enteringWorst:0.00} ms; the image was drawn {_renders} times");
    }
}
