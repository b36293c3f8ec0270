using System.Diagnostics;

namespace Kavrin.Fuzz;

/// <summary>Runs a reader over its mutated inputs, each on a worker thread with a time limit.</summary>
public static class FuzzRunner
{
    public const int DefaultPerReader = 2_000;

    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(2);

    /// <summary>Each hang leaves a thread busy; past this many the rest of the inputs would only measure them.</summary>
    public const int MaxHangs = 8;

    /// <param name="starting">Told each input's index before it runs, so a crash of the process can be traced to it.</param>
    public static ReaderReport Run(FuzzTarget target, int seed, int count, int firstIndex = 0, Action<int>? starting = null) =>
        Drive(target, seed, Enumerable.Range(firstIndex, count).Select(index =>
        {
            starting?.Invoke(index);
            return (index, Mutator.Make(target, seed, index));
        }), keepRefusals: false);

    /// <summary>The real inputs themselves, unmutated; index i is seed i, and refusals are kept as findings too.</summary>
    public static ReaderReport RunSeeds(FuzzTarget target) => Drive(target, 0, target.Seeds.Select((input, index) => (index, input)), keepRefusals: true);

    private static ReaderReport Drive(FuzzTarget target, int seed, IEnumerable<(int Index, byte[] Input)> inputs, bool keepRefusals)
    {
        var report = new ReaderReport(target.Name, seed);
        var clock = Stopwatch.StartNew();
        var worker = new FuzzWorker(target);
        try
        {
            foreach (var (index, input) in inputs)
            {
                report.Inputs++;
                var started = Stopwatch.GetTimestamp();
                var finished = worker.Run(input, HangLimit);
                var took = Stopwatch.GetElapsedTime(started);
                if (finished && took > report.Slowest)
                {
                    report.Slowest = took;
                    report.SlowestIndex = index;
                }

                if (!finished)
                {
                    report.Hangs++;
                    Keep(report, index, $"no answer after {HangLimit.TotalSeconds:F0} s ({input.Length:N0} bytes)");

                    if (report.Hangs == MaxHangs)
                    {
                        report.StoppedAfterHangs = true;
                        break;
                    }

                    // the stuck thread cannot be stopped: it is left to finish and a fresh worker takes over
                    worker = new FuzzWorker(target);
                }
                else if (worker.Error is { } error)
                {
                    if (target.IsRefusal(error))
                    {
                        report.Refused++;
                        if (keepRefusals)
                        {
                            Keep(report, index, "refused: " + error.Message);
                        }
                    }
                    else
                    {
                        report.Unexpected++;
                        Keep(report, index, Describe(error));
                    }
                }
                else if (worker.Outcome == FuzzOutcome.Refused)
                {
                    report.Refused++;
                    if (keepRefusals)
                    {
                        Keep(report, index, "refused: " + worker.RefusalLog);
                    }
                }
                else
                {
                    report.Accepted++;
                }

                if (worker.AllocatedBytes > report.PeakAllocatedBytes)
                {
                    report.PeakAllocatedBytes = worker.AllocatedBytes;
                    report.PeakAllocatedIndex = index;
                }

                var workingSet = Environment.WorkingSet;
                if (workingSet > report.PeakWorkingSetBytes)
                {
                    report.PeakWorkingSetBytes = workingSet;
                    report.PeakIndex = index;
                }
            }
        }
        finally
        {
            worker.Dispose();
        }

        // a hung input's thread may still be running; what it allocated is not known
        report.Elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>The exception's type, message and the first frames of its stack.</summary>
    public static string Describe(Exception error)
    {
        var frames = (error.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Take(3);
        return $"{error.GetType().FullName}: {error.Message.ReplaceLineEndings(" ")} | {string.Join(" | ", frames)}";
    }

    private static void Keep(ReaderReport report, int index, string what)
    {
        if (report.Findings.Count < ReaderReport.KeptFindings)
        {
            report.Findings.Add((index, what));
        }
    }
}
