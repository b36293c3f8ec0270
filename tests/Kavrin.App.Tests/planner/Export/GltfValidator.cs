/*
 * Runs the glTF validator as a node process on an exported file and turns its JSON output into a
 * Report. Validate finds the tool folder from the repository root, makes sure the npm package is
 * installed, then runs validate.js and parses what it prints. Callers can check Available first,
 * since Validate throws when node is missing.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Kavrin.App.Tests.Planner.Export;

/// <summary>
/// The glTF validator from the npm registry, run by node from tests/tools/gltf-validator (installed there from
/// its lock file on first use).
/// </summary>
internal static class GltfValidator
{
    public const string NoNode = "node is not on the PATH, so the glTF validator cannot run";

    /// <summary>
    /// The PATH is searched once, on first use, and the answer, even null, is kept for the whole
    /// test run.
    /// </summary>
    private static readonly Lazy<string?> NodePath = new(() => OnPath("node"));

    public static bool Available => NodePath.Value is not null;

    /// <summary>Every error, warning, info and hint the validator reports for <paramref name="file"/>.</summary>
    public static Report Validate(string file)
    {
        var folder = Path.Combine(RepositoryRoot(), "tests", "tools", "gltf-validator");
        Install(folder);
        var (exit, output, errors) = Run(NodePath.Value ?? throw new InvalidOperationException(NoNode), folder, Path.Combine(folder, "validate.js"), file);
        Assert.True(exit == 0, $"The validator could not read {file}: {errors}");
        // The document is disposed on return, so the messages are copied into records and strings
        // before that.
        using var json = JsonDocument.Parse(output);
        var report = json.RootElement;
        return new Report(
            report.GetProperty("errors").GetInt32(),
            report.GetProperty("warnings").GetInt32(),
            [.. report.GetProperty("messages").EnumerateArray().Select(m =>
                new Message(m.GetProperty("code").GetString()!, m.GetProperty("severity").GetInt32(), m.GetProperty("pointer").GetString() ?? "", m.GetProperty("message").GetString()!))]);
    }

    private static readonly Lock InstallLock = new();

    private static void Install(string folder)
    {
        // Tests running in parallel wait here, so one installs and the others then find the
        // package present.
        lock (InstallLock)
        {
            // Only the package's presence is checked, so a changed lock file does not trigger a
            // new install.
            if (File.Exists(Path.Combine(folder, "node_modules", "gltf-validator", "package.json")))
            {
                return;
            }

            var npm = OnPath("npm") ?? throw new InvalidOperationException($"The glTF validator is not installed in {folder} and npm is missing: run npm ci there");
            var (exit, output, errors) = Run(npm, folder, "ci", "--no-audit", "--no-fund");
            Assert.True(exit == 0, $"npm ci in {folder} failed:\n{output}\n{errors}");
        }
    }

    private static (int Exit, string Output, string Errors) Run(string program, string folder, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while output is read; reading them one after
        // the other could hang both processes once the unread pipe filled up.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }

    /// <summary>
    /// Looks for a file with exactly this name in each PATH folder, adding no extension, and
    /// returns the first match or null.
    /// </summary>
    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder towards the drive root until a folder holds the
        // solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kavrin.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Kavrin.sln above the test binaries");
    }

    /// <summary>Severity 0 is an error, 1 a warning, 2 an info, 3 a hint.</summary>
    public sealed record Message(string Code, int Severity, string Pointer, string Text)
    {
        public override string ToString() => $"{Code} at {Pointer}: {Text}";
    }

    public sealed record Report(int Errors, int Warnings, IReadOnlyList<Message> Messages);
}
