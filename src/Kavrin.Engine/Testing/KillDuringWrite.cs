using System.Diagnostics;

namespace Kavrin.Engine.Testing;

/// <summary>
/// Kills the write probe (tests/Kavrin.AtomicWriteProbe, which rewrites one file in an endless loop) at a random
/// moment, so a test can look at what a kill leaves behind. The probe is built with the solution, in the same
/// configuration as the tests that run it. <c>var kills = new KillDuringWrite(seed: 7, file, "300", "200"); kills.KillOnce();</c>
/// </summary>
public sealed class KillDuringWrite
{
    // how long the probe writes on before the kill: some kills land inside a write, some between two
    private const int MaxWriteMilliseconds = 40;

    private readonly Random _random;
    private readonly string[] _arguments;

    /// <param name="seed">Picks the kill moments, so a run can be repeated.</param>
    /// <param name="probeArguments">What the probe writes, as its usage line says.</param>
    /// <exception cref="FileNotFoundException">The probe has not been built.</exception>
    public KillDuringWrite(int seed, params string[] probeArguments)
    {
        ArgumentNullException.ThrowIfNull(probeArguments);
        _random = new Random(seed);
        _arguments = probeArguments;
        ProbePath = FindProbe();
    }

    public string ProbePath { get; }

    /// <summary>Starts the probe, waits until its first write is done, lets it write on for 0 to 40 ms and kills it.</summary>
    /// <exception cref="InvalidOperationException">The probe did not start writing; the message holds what it said.</exception>
    public void KillOnce()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ProbePath);
        foreach (var argument in _arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started to run the write probe");
        var said = child.StandardOutput.ReadLine();
        if (said != "writing")
        {
            child.Kill();
            child.WaitForExit();
            throw new InvalidOperationException($"The write probe said \"{said}\" instead of \"writing\": {child.StandardError.ReadToEnd()}");
        }

        Thread.Sleep(_random.Next(0, MaxWriteMilliseconds));
        child.Kill();
        child.WaitForExit();
    }

    private static string FindProbe()
    {
        // the tests run from tests/<project>/bin/<configuration>/<framework>/
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        var probe = Path.Combine(tests, "Kavrin.AtomicWriteProbe", "bin", configuration, framework, "Kavrin.AtomicWriteProbe.dll");
        return File.Exists(probe) ? probe : throw new FileNotFoundException($"The write probe is missing at {probe}: build the solution first", probe);
    }
}
