using System.Diagnostics;

namespace Kavrin.EndToEnd.Tests;

/// <summary>run.sh builds only when an input of the build is newer than the last build (scripts/build-stamp.sh).</summary>
public sealed class RunScriptBuildStalenessTests : IDisposable
{
    private static readonly DateTime Built = new(2026, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "kavrin-stamp-" + Guid.NewGuid().ToString("N"));

    public RunScriptBuildStalenessTests()
    {
        foreach (var file in new[] { "src/Kavrin/Program.cs", "src/Kavrin/Kavrin.csproj", "src/Kavrin/bin/Release/Kavrin.dll", "src/Kavrin/obj/project.assets.json", "content/Resources/config.json", "Kavrin.sln", "Directory.Build.props", "stamp" })
        {
            var path = Path.Combine(_root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "");
        }

        // every input is older than the stamp: the last build is current
        foreach (var entry in Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories).Append(_root))
        {
            File.SetLastWriteTimeUtc(entry, Built.AddHours(-1));
        }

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
            File.SetLastWriteTimeUtc(Path.Combine(_root, touched), Built.AddMinutes(1));
        }

        Assert.Equal(stale, IsStale("stamp"));
    }

    [Fact]
    public void A_deleted_source_or_a_missing_stamp_makes_it_stale()
    {
        Assert.True(IsStale("no-such-stamp"));

        File.Delete(Path.Combine(_root, "src/Kavrin/Program.cs"));
        Assert.True(IsStale("stamp"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private bool IsStale(string stamp)
    {
        var script = Path.Combine(RepositoryRoot(), "scripts", "build-stamp.sh");
        var start = new ProcessStartInfo("bash", ["-c", "source \"$0\" && build_is_stale \"$1\" \"$1/$2\"", script, _root, stamp])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        process.WaitForExit();
        Assert.Equal("", process.StandardError.ReadToEnd());
        return process.ExitCode == 0;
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
