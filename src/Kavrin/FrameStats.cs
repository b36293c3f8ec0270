using System.Globalization;

namespace Kavrin;

/// <summary>How long frames took to step and draw (waiting for the next frame excluded), for the log at exit.</summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds = [];
    private readonly List<FrameRecord> _timeline = [];

    public int Count => _milliseconds.Count;

    /// <summary>Frames that kept the last image on screen (not part of the times).</summary>
    public int Skipped { get; private set; }

    /// <summary>Keep every frame's start and length for <see cref="WriteTimeline"/> (off by default: a long run would grow it).</summary>
    public bool KeepTimeline { get; init; }

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    public void AddSkipped() => Skipped++;

    /// <summary>One frame for the timeline: when it started (seconds since the process started), how long it took, whether it was drawn.</summary>
    public void Record(double startSeconds, double milliseconds, bool drawn)
    {
        if (KeepTimeline)
        {
            _timeline.Add(new FrameRecord(startSeconds, milliseconds, drawn));
        }
    }

    /// <summary>Writes the timeline, a line a frame: start second, milliseconds, 1 when drawn or 0 when the last image was kept.</summary>
    public void WriteTimeline(string path)
    {
        using var writer = new StreamWriter(path);
        foreach (var frame in _timeline)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame.StartSeconds:0.0000} {frame.Milliseconds:0.000} {(frame.Drawn ? 1 : 0)}"));
        }
    }

    public double Percentile(double p)
    {
        if (_milliseconds.Count == 0)
        {
            return 0;
        }

        var sorted = _milliseconds.Order().ToArray();
        var index = (int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[index];
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"Frame time over {Count} frames: median {Percentile(0.5):0.00} ms, 95th percentile {Percentile(0.95):0.00} ms, worst {Percentile(1):0.00} ms");

    private readonly record struct FrameRecord(double StartSeconds, double Milliseconds, bool Drawn);
}
