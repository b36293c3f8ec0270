using System.Globalization;

namespace Kavrin;

/// <summary>How long frames took to step and draw (waiting for the next frame excluded), for the log at exit.</summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds = [];

    public int Count => _milliseconds.Count;

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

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
}
