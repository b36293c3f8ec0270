using System.Globalization;

namespace Kavrin;

/// <summary>The command line of the app.</summary>
public sealed record LaunchOptions
{
    public const string Usage = """
        Usage: Kavrin [options]
          --headless            run without a window (frames stepped in real time, no drawing)
          --data-dir DIR        keep preferences, caches and the log in DIR
                                (default: $KAVRIN_DATA_DIR, else $XDG_DATA_HOME/Kavrin, else ~/.local/share/Kavrin)
          --run-for SECONDS     quit after that many seconds of real time
          --help                show this text
        """;

    public bool Headless { get; init; }

    public string? DataDirectory { get; init; }

    public double? RunForSeconds { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Parses the arguments; on a mistake returns null with the reason in plain words.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dir) || string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    options = options with { DataDirectory = dir };
                    break;
                case "--run-for":
                    if (!TryValue(args, ref i, out var text)
                        || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || seconds <= 0 || double.IsInfinity(seconds))
                    {
                        error = "--run-for needs a positive number of seconds";
                        return null;
                    }

                    options = options with { RunForSeconds = seconds };
                    break;
                default:
                    error = $"Unknown option \"{arg}\"";
                    return null;
            }
        }

        return options;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        if (i + 1 >= args.Count)
        {
            value = "";
            return false;
        }

        value = args[++i];
        return true;
    }
}
