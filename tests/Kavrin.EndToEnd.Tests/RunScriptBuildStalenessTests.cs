/*
 * Builds a small fake source tree in a temp folder and asks the shell functions of
 * scripts/build-stamp.sh whether a build there is stale. The constructor writes the tree, records
 * a stamp and sets the file times by hand, so a test starts from a current build and changes one
 * thing. Every question goes through Bash, which runs the script in a real bash process; IsStale
 * turns its exit code into a bool. xUnit makes a new instance for each case, so no case sees
 * another's tree.
 */
using System.Diagnostics;

namespace Kavrin.EndToEnd.Tests;

/// <summary>run.sh builds only when an input of the build changed since the last build (scripts/build-stamp.sh).</summary>
public sealed class RunScriptBuildStalenessTests : IDisposable
{
    /// <summary>
    /// The stamp's time, which the other times are set around: an hour earlier counts as old, a
    /// minute later as changed.
    /// </summary>
    private static readonly DateTime Built = new(2026, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "kavrin-stamp-" + Guid.NewGuid().ToString("N"));

    public RunScriptBuildStalenessTests()
    {
        foreach (var file in new[] { "src/Kavrin/Program.cs", "src/Kavrin/Kavrin.csproj", "src/Kavrin/bin/Release/Kavrin.dll", "src/Kavrin/obj/project.assets.json", "content/Resources/config.json", "Kavrin.sln", "Directory.Build.props" })
        {
            var path = Path.Combine(_root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "");
        }

        // The stamp holds what build_inputs prints for the tree, so it is taken once the files
        // exist. It comes before the times are set, because writing it changes the folder's own
        // time.
        Bash("build_inputs \"$1\" > \"$1/stamp\"");

        // every input is older than the stamp: the last build is current
        foreach (var entry in Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories).Append(_root))
        {
            File.SetLastWriteTimeUtc(entry, Built.AddHours(-1));
        }

        // The loop above set the stamp back too, so its time has to be set last.
        File.SetLastWriteTimeUtc(Path.Combine(_root, "stamp"), Built);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("src/Kavrin/Program.cs", true)]
    [InlineData("src/Kavrin/Kavrin.csproj", true)]
    [InlineData("content/Resources/config.json", true)]
    [InlineData("Kavrin.sln", true)]
    [InlineData("Directory.Build.props", true)]
    [InlineData("src/Kavrin/bin/Release/Kavrin.dll", false)]
    [InlineData("src/Kavrin/obj/project.assets.json", false)]
    public void A_build_is_stale_when_an_input_changed_after_it(string? touched, bool stale)
    {
        if (touched is not null)
        {
            // Only the file's time moves, to 12:01 against the stamp's 12:00; its folder keeps
            // 11:00.
            File.SetLastWriteTimeUtc(Path.Combine(_root, touched), Built.AddMinutes(1));
        }

        Assert.Equal(stale, IsStale("stamp"));
    }

    [Fact]
    public void A_missing_stamp_makes_it_stale() => Assert.True(IsStale("no-such-stamp"));

    // each keeps every file's time older than the stamp, as a checkout, an unpacked archive or a rename may
    [Theory]
    [InlineData("delete")]
    [InlineData("rename")]
    [InlineData("add")]
    public void A_deleted_renamed_or_added_file_makes_it_stale(string change)
    {
        var source = Path.Combine(_root, "src/Kavrin/Program.cs");
        var other = Path.Combine(_root, "src/Kavrin/Other.cs");
        switch (change)
        {
            case "delete":
                File.Delete(source);
                break;
            case "rename":
                File.Move(source, other);
                break;
            default:
                File.WriteAllText(other, "");
                // A file just written carries the present time, which alone would make it newer
                // than the stamp.
                File.SetLastWriteTimeUtc(other, Built.AddHours(-1));
                break;
        }

        foreach (var dir in Directory.EnumerateDirectories(_root, "*", SearchOption.AllDirectories))
        {
            // Deleting, moving or adding a file renews its folder's time. With that set back, no
            // time gives the change away.
            File.SetLastWriteTimeUtc(dir, Built.AddHours(-1));
        }

        Assert.True(IsStale("stamp"));
    }

    [Fact]
    public void Output_folders_the_build_makes_beside_a_project_leave_it_current()
    {
        // Making these folders renews the times of src and src/Kavrin/bin, which stay newer than
        // the stamp here and must not count.
        Directory.CreateDirectory(Path.Combine(_root, "src/Kavrin.Engine/obj"));
        Directory.CreateDirectory(Path.Combine(_root, "src/Kavrin/bin/Debug"));

        Assert.False(IsStale("stamp"));
    }

    [Fact]
    public void A_build_that_makes_its_output_folders_runs_once()
    {
        // what a fresh clone's first build does: bin/ and obj/ appear beside each project; the stamp is
        // taken now, so the inputs are made older than now
        foreach (var entry in Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories))
        {
            File.SetLastWriteTimeUtc(entry, DateTime.UtcNow.AddHours(-1));
        }

        // The single quotes leave $0 to the inner bash, where it is the test's root. Each build
        // appends one line to builds, so two lines would mean it ran twice.
        const string build = "build_when_stale \"$1\" \"$1/out/stamp\" bash -c 'mkdir -p \"$0/src/Kavrin.Engine/obj\" \"$0/src/Kavrin/bin/Release\"; echo built >> \"$0/builds\"' \"$1\"";
        Bash(build);
        Bash(build);

        Assert.Equal(["built"], File.ReadAllLines(Path.Combine(_root, "builds")));
        Assert.False(IsStale("out/stamp"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Exit code 0 means stale, as a shell condition reads it.
    /// </summary>
    private bool IsStale(string stamp) => Bash("build_is_stale \"$1\" \"$1/$2\"", stamp) == 0;

    // runs a command with scripts/build-stamp.sh sourced, the test's root as $1 and the argument as $2
    private int Bash(string command, string argument = "")
    {
        var script = Path.Combine(RepositoryRoot(), "scripts", "build-stamp.sh");
        // After -c and the command, bash takes the next arguments as $0, $1 and $2.
        var start = new ProcessStartInfo("bash", ["-c", "source \"$0\" && " + command, script, _root, argument])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Errors are read in the background while output is drained, so a full pipe cannot block
        // the child.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // A complaint from the script fails the test here, before its exit code could pass for
        // "not stale".
        Assert.Equal("", errors.Result);
        return process.ExitCode;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kavrin.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Kavrin.sln above the test binaries");
    }
}
