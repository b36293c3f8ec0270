namespace Kavrin.Engine.Tests.Storage;

/// <summary>
/// A folder path that cannot be written: read-only by mode for a normal user, or - since root ignores modes -
/// a path beneath a regular file, which fails for everyone. <see cref="MakeWritable"/> lifts the block.
/// </summary>
internal sealed class UnwritableFolder
{
    private readonly string? _blockingFile;

    public UnwritableFolder(TempFolder temp)
    {
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
        {
            _blockingFile = temp.WriteFile("blocker", "not a folder");
            Path = System.IO.Path.Combine(_blockingFile, "data");
        }
        else
        {
            Path = temp.Combine("read-only");
            Directory.CreateDirectory(Path);
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
    }

    public string Path { get; }

    public void MakeWritable()
    {
        if (_blockingFile is not null)
        {
            File.Delete(_blockingFile);
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
