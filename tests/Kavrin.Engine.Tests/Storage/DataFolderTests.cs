/*
 * Checks how the data folder is chosen and whether it can be written to. The Resolve cases pass an
 * argument list and a lookup function in place of the real environment, so the order of precedence
 * can be tested without changing the process. The EnsureWritable cases work on real folders under
 * a TempFolder, which is disposed when the test ends, and look at both the returned flag and the
 * error text.
 */
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    // args are '|'-separated; env is "name=value;..." so each row reads as a whole case
    [Theory]
    [InlineData("--data-dir|/cli", "KAVRIN_DATA_DIR=/env;XDG_DATA_HOME=/xdg;HOME=/home/ana", "/cli")]
    [InlineData("--data-dir=/cli", "KAVRIN_DATA_DIR=/env;XDG_DATA_HOME=/xdg;HOME=/home/ana", "/cli")]
    [InlineData("--data-dir|/first|--data-dir|/second", "HOME=/home/ana", "/second")]
    [InlineData("--verbose|/not-a-dir", "KAVRIN_DATA_DIR=/env;XDG_DATA_HOME=/xdg;HOME=/home/ana", "/env")]
    [InlineData("--data-dir", "KAVRIN_DATA_DIR=/env;HOME=/home/ana", "/env")]
    [InlineData("--data-dir|", "KAVRIN_DATA_DIR=/env;HOME=/home/ana", "/env")]
    [InlineData("", "KAVRIN_DATA_DIR=;XDG_DATA_HOME=/xdg;HOME=/home/ana", "/xdg/Kavrin")]
    [InlineData("", "XDG_DATA_HOME=relative/xdg;HOME=/home/ana", "/home/ana/.local/share/Kavrin")]
    [InlineData("", "HOME=/home/ana", "/home/ana/.local/share/Kavrin")]
    [InlineData("--data-dir=~/kavrin", "HOME=/home/ana", "/home/ana/kavrin")]
    [InlineData("", "KAVRIN_DATA_DIR=~/from-env;HOME=/home/ana", "/home/ana/from-env")]
    [InlineData("--data-dir|/cli/../other/./data", "HOME=/home/ana", "/other/data")]
    public void Resolve_follows_command_line_then_environment_then_xdg_then_home(string args, string env, string expected)
    {
        // Splitting at the first '=' only keeps a variable that is set but empty:
        // "KAVRIN_DATA_DIR=" becomes the value "", and its row expects the search to move on to
        // XDG_DATA_HOME.
        var variables = env.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        // Splitting "" would give one empty argument, so no arguments needs its own case.
        // "--data-dir|" does become the option followed by an empty value, which must count as not
        // given.
        var argList = args.Length == 0 ? [] : args.Split('|');

        Assert.Equal(expected, DataFolder.Resolve(argList, name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void Resolve_makes_a_relative_command_line_folder_full()
    {
        var resolved = DataFolder.Resolve(["--data-dir", "rel/data"], _ => null);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "rel", "data"), resolved);
    }

    [Fact]
    public void EnsureWritable_creates_nested_folders_and_leaves_no_probe_behind()
    {
        using var temp = new TempFolder();
        var dir = temp.Combine("a", "b", "Kavrin");

        // The out argument is assigned before the second argument is read, so a failure prints the
        // reason that EnsureWritable gave.
        Assert.True(DataFolder.EnsureWritable(dir, out var error), error);
        Assert.Null(error);
        Assert.True(Directory.Exists(dir));
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
    }

    [Fact]
    public void EnsureWritable_reports_a_folder_it_cannot_write_in_plain_words()
    {
        using var temp = new TempFolder();
        var blocked = new UnwritableFolder(temp);

        Assert.False(DataFolder.EnsureWritable(blocked.Path, out var error));
        Assert.Contains(blocked.Path, error);

        // Passing on the same path once the block is lifted shows that the refusal came from the
        // missing write access and not from the path.
        blocked.MakeWritable();
        Assert.True(DataFolder.EnsureWritable(blocked.Path, out error), error);
    }

    [Fact]
    public void EnsureWritable_refuses_a_path_that_is_a_file()
    {
        using var temp = new TempFolder();
        var file = temp.WriteFile("data", "x");

        Assert.False(DataFolder.EnsureWritable(file, out var error));
        Assert.Contains("file", error);
        // The refusal must also leave the file's content alone.
        Assert.Equal("x", File.ReadAllText(file));
    }
}
