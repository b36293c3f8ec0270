using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kavrin.EndToEnd.Tests;

/// <summary>Runs the real program in a process of its own, with a fresh data folder, and collects what it logs.</summary>
public sealed class AppProcess : IDisposable
{
    private static readonly string ProgramPath = Path.Combine(AppContext.BaseDirectory, "Kavrin.dll");

    private static int _windows;

    public AppProcess()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "kavrin-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
    }

    public string DataDirectory { get; }

    public string PicturesDirectory => Path.Combine(DataDirectory, "Pictures");

    /// <summary>Writes the preferences a returning user has: the onboarding done and both modules' help seen.</summary>
    public void PresetPreferences() =>
        File.WriteAllText(Path.Combine(DataDirectory, "preferences.json"), """{"OnboardingCompleted":{"type":"int","value":1},"HelpSeenModule1":{"type":"int","value":1},"HelpSeenModule2":{"type":"int","value":1}}""");

    /// <summary>A file in the data folder, for a script's captures and dumps.</summary>
    public string DataFile(string name) => Path.Combine(DataDirectory, name);

    /// <summary>Writes an input script into the data folder and returns its path.</summary>
    public string Script(string text)
    {
        var path = Path.Combine(DataDirectory, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Runs the app on the fixed clock, every frame 1/60 s with the loads before it awaited, frames back to back
    /// (in a window uncapped), so the run is the same on a busy machine and a quiet one.
    /// </summary>
    public RunResult RunStepped(bool window, double timeoutSeconds, params string[] arguments) =>
        Run(window, timeoutSeconds, [.. FixedStep(window), .. arguments]);

    /// <summary>Runs the app to its end (at most <paramref name="timeoutSeconds"/>) and returns its exit code and output; on the wall clock unless told otherwise.</summary>
    public RunResult Run(bool window, double timeoutSeconds, params string[] arguments)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (window)
        {
            start.FileName = XvfbRun;
            foreach (var a in new[] { "-n", FirstDisplayToTry(), "-a", "-s", "-screen 0 1280x1024x24", "dotnet", ProgramPath })
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(ProgramPath);
            start.ArgumentList.Add("--headless");
        }

        return Run(start, timeoutSeconds, arguments);
    }

    /// <summary>Runs the app as a window would be asked for, with <paramref name="display"/> as DISPLAY (null: unset) and no Wayland display.</summary>
    public RunResult RunWithDisplay(string? display, double timeoutSeconds, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        return Run(start, timeoutSeconds, arguments);
    }

    private RunResult Run(ProcessStartInfo start, double timeoutSeconds, string[] arguments)
    {
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataDirectory);
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["KAVRIN_PICTURES_DIR"] = PicturesDirectory;

        // lengths default to the locale's units: a neutral locale keeps the labels metric on every machine
        start.Environment["LC_ALL"] = "C.UTF-8";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The app could not be started");
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not end within {timeoutSeconds} s:\n{output}");
        }

        process.WaitForExit();
        var log = File.Exists(Path.Combine(DataDirectory, "kavrin.log")) ? File.ReadAllText(Path.Combine(DataDirectory, "kavrin.log")) : "";
        lock (output)
        {
            return new RunResult(process.ExitCode, output.ToString(), log);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    // xvfb-run -a looks for a free display from 99 up, so two runs started together can both take the same one; the
    // runs of this process, and of other test processes on the machine, each start their search somewhere else (above
    // the display numbers the no-display checks name)
    private static string FirstDisplayToTry() =>
        (5000 + Environment.ProcessId % 2800 * 16 + Interlocked.Increment(ref _windows) % 16).ToString(CultureInfo.InvariantCulture);

    private static string[] FixedStep(bool window) => window ? ["--fixed-step", "--uncapped"] : ["--fixed-step"];

    private static string XvfbRun =>
        new[] { "/usr/bin/xvfb-run", "/bin/xvfb-run" }.FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException("xvfb-run is missing: install the Debian packages xvfb and xauth (./test.sh does)");
}

public sealed record RunResult(int ExitCode, string Output, string Log)
{
    /// <summary>The log's texts in order, without time stamps and levels.</summary>
    public IReadOnlyList<string> Lines => [.. Log.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Contains("] ") ? l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..].TrimEnd('\r') : l)];

    /// <summary>Index of the first line equal to <paramref name="text"/> after <paramref name="from"/>, or -1.</summary>
    public int IndexOf(string text, int from = 0)
    {
        var lines = Lines;
        for (var i = Math.Max(0, from); i < lines.Count; i++)
        {
            if (lines[i] == text)
            {
                return i;
            }
        }

        return -1;
    }
}
