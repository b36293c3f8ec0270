using System.Globalization;
using System.Text;

namespace Kavrin.Fuzz;

/// <summary>What one reader did with its inputs.</summary>
public sealed class ReaderReport(string reader, int seed)
{
    /// <summary>How many unexpected exceptions and hangs are kept with their message and index.</summary>
    public const int KeptFindings = 5;

    public string Reader { get; } = reader;

    public int Seed { get; } = seed;

    public int Inputs { get; internal set; }

    public int Accepted { get; internal set; }

    public int Refused { get; internal set; }

    public int Unexpected { get; internal set; }

    public int Hangs { get; internal set; }

    /// <summary>True when the run ended before its last input because of too many hangs.</summary>
    public bool StoppedAfterHangs { get; internal set; }

    /// <summary>The highest working set of the process seen after an input of this reader.</summary>
    public long PeakWorkingSetBytes { get; internal set; }

    /// <summary>The input after which <see cref="PeakWorkingSetBytes"/> was seen; garbage of earlier inputs may count too.</summary>
    public int PeakIndex { get; internal set; }

    /// <summary>The most managed memory one input made its reader allocate, and which input that was.</summary>
    public long PeakAllocatedBytes { get; internal set; }

    public int PeakAllocatedIndex { get; internal set; }

    /// <summary>The longest an input that finished took, and which input that was: the margin to the hang limit.</summary>
    public TimeSpan Slowest { get; internal set; }

    public int SlowestIndex { get; internal set; }

    public TimeSpan Elapsed { get; internal set; }

    /// <summary>The first few unexpected exceptions and hangs: index of the input, and what happened.</summary>
    public List<(int Index, string What)> Findings { get; } = [];

    public static string Header =>
        $"{"reader",-14} {"inputs",7} {"accepted",9} {"refused",8} {"unexpected",11} {"hangs",6} {"peak MB",8} {"at",6} {"alloc MB",9} {"at",6} {"slowest ms",11} {"at",6} {"seconds",8}";

    public string Row => string.Create(
        CultureInfo.InvariantCulture,
        $"{Reader,-14} {Inputs,7} {Accepted,9} {Refused,8} {Unexpected,11} {Hangs,6} {PeakWorkingSetBytes / (1024.0 * 1024.0),8:F0} {PeakIndex,6} {PeakAllocatedBytes / (1024.0 * 1024.0),9:F0} {PeakAllocatedIndex,6} {Slowest.TotalMilliseconds,11:F0} {SlowestIndex,6} {Elapsed.TotalSeconds,8:F1}");

    /// <summary>The findings with the command that makes each input again.</summary>
    public string Details()
    {
        var text = new StringBuilder();
        if (StoppedAfterHangs)
        {
            text.Append(CultureInfo.InvariantCulture, $"  {Reader}: stopped after {Hangs} hangs, at input {Inputs} of the run\n");
        }

        foreach (var (index, what) in Findings)
        {
            text.Append(CultureInfo.InvariantCulture, $"  {Reader} --seed {Seed} --index {index}: {what}\n");
        }

        return text.ToString();
    }
}
