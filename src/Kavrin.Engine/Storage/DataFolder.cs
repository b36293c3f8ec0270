namespace Kavrin.Engine.Storage;

/// <summary>Finds the folder where the app keeps its persistent data (preferences, saved rooms).</summary>
public static class DataFolder
{
    public const string ArgumentName = "--data-dir";
    public const string EnvironmentVariable = "KAVRIN_DATA_DIR";
    public const string FolderName = "Kavrin";

    /// <summary>Resolves from the process command line and environment.</summary>
    public static string Resolve() => Resolve(Environment.GetCommandLineArgs(), Environment.GetEnvironmentVariable);

    /// <summary>
    /// <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>, last one wins), then <c>KAVRIN_DATA_DIR</c>,
    /// then <c>$XDG_DATA_HOME/Kavrin</c>, else <c>~/.local/share/Kavrin</c>. Returns a full path.
    /// </summary>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnv)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(getEnv);

        var home = Home(getEnv);
        var fromArgs = FromArguments(args);
        if (fromArgs is not null)
        {
            return Path.GetFullPath(ExpandHome(fromArgs, home));
        }

        var fromEnv = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return Path.GetFullPath(ExpandHome(fromEnv, home));
        }

        // a relative XDG_DATA_HOME is invalid by the XDG convention and is ignored rather than joined to the working folder
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.GetFullPath(Path.Combine(xdg, FolderName));
        }

        return Path.GetFullPath(Path.Combine(home, ".local", "share", FolderName));
    }

    /// <summary>Creates <paramref name="dir"/> and proves a file can be written there; the probe is removed again.</summary>
    public static bool EnsureWritable(string dir, out string? error)
    {
        ArgumentNullException.ThrowIfNull(dir);
        string? probe = null;
        try
        {
            if (File.Exists(dir))
            {
                error = $"The data folder {dir} cannot be used: a file with that name is in the way.";
                return false;
            }

            Directory.CreateDirectory(dir);
            probe = Path.Combine(dir, $".write-probe-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e is UnauthorizedAccessException
                ? $"The data folder {dir} cannot be written: it is read-only or access is denied ({e.Message})"
                : $"The data folder {dir} cannot be written: {e.Message}";
            TryDelete(probe);
            return false;
        }
    }

    /// <summary>
    /// Removes the temp files that writes killed before their rename left in <paramref name="dir"/> and its
    /// sub-folders (see <see cref="AtomicFile"/>); call once at start, before anything writes there.
    /// </summary>
    public static int RemoveStaleTempFiles(string dir) => AtomicFile.RemoveStale(dir, AtomicFile.StaleAge);

    private static string? FromArguments(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == ArgumentName)
            {
                // a trailing --data-dir without a value is ignored, so the other sources still apply
                if (i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    found = args[++i];
                }
            }
            else if (arg.StartsWith(ArgumentName + "=", StringComparison.Ordinal) && arg.Length > ArgumentName.Length + 1)
            {
                found = arg[(ArgumentName.Length + 1)..];
            }
        }

        return found;
    }

    private static string Home(Func<string, string?> getEnv)
    {
        var home = getEnv("HOME");
        return string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    // the shell does not expand "~" inside --data-dir=~/x or a quoted value, so it is done here
    private static string ExpandHome(string path, string home)
    {
        if (path == "~")
        {
            return home;
        }

        return path.StartsWith("~/", StringComparison.Ordinal) ? Path.Combine(home, path[2..]) : path;
    }

    private static void TryDelete(string? path)
    {
        if (path is null)
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the probe could not be removed; leaving a zero-byte file is harmless
        }
    }
}
