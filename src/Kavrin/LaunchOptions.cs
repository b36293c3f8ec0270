/*
 * Turns the argument list into one immutable set of options that AppHost and its frame loop read
 * for the whole run. Parse walks the arguments once from left to right, starting from the defaults
 * and replacing the record with a changed copy for each option it recognises. TryValue fetches the
 * argument after an option and moves the shared index past it, and TryParseSize checks a window
 * size. The first mistake ends parsing with null and a message, so a caller never sees half-read
 * options.
 */
using System.Globalization;

namespace Kavrin;

/// <summary>The command line of the app.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Written by hand, not derived from the switch in Parse: a new option, or a changed default
    /// such as 540x960, has to be entered here as well.
    /// </summary>
    public const string Usage = """
        Usage: Kavrin [options]
          --window WxH          window size in pixels (default 540x960, portrait)
          --headless            run without a window (frames stepped in real time, no drawing)
          --data-dir DIR        keep preferences, caches and the log in DIR
                                (default: $KAVRIN_DATA_DIR, else $XDG_DATA_HOME/Kavrin, else ~/.local/share/Kavrin)
          --run-for SECONDS     quit after that many seconds of real time (of the clock with --fixed-step)
          --capture FILE        write the last drawn frame as PNG on exit
          --uncapped            draw as fast as possible (no vsync, no frame cap), to time frames
          --always-redraw       draw every frame, also when nothing on screen changed, to time frames
          --frame-log FILE      write every frame's start, length and whether it was drawn to FILE on exit
          --fixed-step          every frame advances the clock by exactly 1/60 s, whatever the wall clock
                                does, and waits for the loads started before it; with --uncapped or
                                --headless frames run back to back (for tests: the same run on any machine)
          --input FILE          replay an input script (see README.md)
          --import FILE         bring a glTF binary (.glb) in as one of "My pieces", as "Add a piece…" does
          --camera-permission granted|denied|ask
                                preset the camera permission: denied is a refusal that shows
                                no dialog again, ask shows the dialog
          --content-store URL   for this run, take the catalogue and the pieces that are not packaged from
                                the content store at URL (http or https), whatever the settings say
          --help                show this text
        """;

    /// <summary>
    /// With this set AppHost opens no window, boots on the calling thread and lets the frame loop
    /// pace itself.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Null when the option is absent. AppHost does not read this: it is handed its data folder as
    /// a separate argument.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// Null means no limit. The frame loop compares it with the wall clock, or with the world's own
    /// clock when FixedStep is set.
    /// </summary>
    public double? RunForSeconds { get; init; }

    /// <summary>
    /// Parse only records the request and reads on, so a mistake later on the line still gives an
    /// error instead of options.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>
    /// Also the world's screen size until the first frame reports the window, so it matters in a
    /// headless run too.
    /// </summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>
    /// AppHost steps one extra frame after the loop has ended to take this picture. Without a
    /// window it only logs a warning.
    /// </summary>
    public string? CaptureFile { get; init; }

    /// <summary>
    /// Turns off vsync and the 60 frames a second target. Together with FixedStep it also stops the
    /// loop waiting between frames.
    /// </summary>
    public bool Uncapped { get; init; }

    /// <summary>Draws every frame instead of keeping an unchanged one on screen.</summary>
    public bool AlwaysRedraw { get; init; }

    /// <summary>
    /// Setting this also makes FrameStats keep a record of every frame in memory until exit, when
    /// the file is written.
    /// </summary>
    public string? FrameLog { get; init; }

    /// <summary>Steps the clock by exactly one 60th of a second a frame and awaits loads between frames.</summary>
    public bool FixedStep { get; init; }

    /// <summary>
    /// Loaded before the world is created: a script that cannot be loaded ends the run with exit
    /// code 2, one that fails while playing with 5.
    /// </summary>
    public string? InputFile { get; init; }

    /// <summary>A .glb to bring in as an own piece once the app has started.</summary>
    public string? ImportFile { get; init; }

    /// <summary>"granted", "denied" or "ask"; null leaves the stored answer.</summary>
    public string? CameraPermission { get; init; }

    /// <summary>The content store of this run (a folder address ending in '/'), or null to follow the settings.</summary>
    public Uri? ContentStore { get; init; }

    /// <summary>Parses the arguments; on a mistake returns null with the reason in plain words.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Stays null on success, so exactly one of the result and the error is set.
        error = null;
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Options match by exact, case-sensitive text. A repeated option overwrites its
            // earlier value, so the last one wins.
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--frame-log":
                    // The blank check is separate because a quoted empty argument counts as a
                    // value for TryValue.
                    if (!TryValue(args, ref i, out var frameLog) || string.IsNullOrWhiteSpace(frameLog))
                    {
                        error = "--frame-log needs a file name";
                        return null;
                    }

                    options = options with { FrameLog = frameLog };
                    break;
                case "--fixed-step":
                    options = options with { FixedStep = true };
                    break;
                case "--always-redraw":
                    options = options with { AlwaysRedraw = true };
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
                    // The invariant culture makes 1.5 mean one and a half under any system locale.
                    // Exponents are accepted, so 1e3 is 1000 seconds, while 0 and -5 parse but are
                    // refused by the range check.
                    if (!TryValue(args, ref i, out var text)
                        || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || seconds <= 0 || double.IsInfinity(seconds))
                    {
                        error = "--run-for needs a positive number of seconds";
                        return null;
                    }

                    options = options with { RunForSeconds = seconds };
                    break;
                case "--window":
                    if (!TryValue(args, ref i, out var size) || !TryParseSize(size, out var width, out var height))
                    {
                        error = "--window needs a size such as 540x960";
                        return null;
                    }

                    options = options with { WindowWidth = width, WindowHeight = height };
                    break;
                case "--capture":
                    if (!TryValue(args, ref i, out var capture) || string.IsNullOrWhiteSpace(capture))
                    {
                        error = "--capture needs a file name";
                        return null;
                    }

                    options = options with { CaptureFile = capture };
                    break;
                case "--input":
                    if (!TryValue(args, ref i, out var input) || string.IsNullOrWhiteSpace(input))
                    {
                        error = "--input needs a script file";
                        return null;
                    }

                    options = options with { InputFile = input };
                    break;
                case "--import":
                    if (!TryValue(args, ref i, out var import) || string.IsNullOrWhiteSpace(import))
                    {
                        error = "--import needs a .glb file";
                        return null;
                    }

                    // Made absolute against the folder the app was launched from, so a later
                    // change of working directory cannot redirect it. The other paths are kept as
                    // typed.
                    options = options with { ImportFile = Path.GetFullPath(import) };
                    break;
                case "--camera-permission":
                    // These three words are matched again in AppHost.ApplyCameraPreset, where an
                    // unknown word sets nothing. A new word must be added in both places.
                    if (!TryValue(args, ref i, out var permission) || permission is not ("granted" or "denied" or "ask"))
                    {
                        error = "--camera-permission needs granted, denied or ask";
                        return null;
                    }

                    options = options with { CameraPermission = permission };
                    break;
                case "--content-store":
                    if (!TryValue(args, ref i, out var storeText))
                    {
                        error = "--content-store needs the address of a content store (http or https)";
                        return null;
                    }

                    // The settings' own parser decides what counts as a store address, so the
                    // command line follows the same rules. Its reason is passed on behind the
                    // option's name.
                    if (Kavrin.App.Settings.ContentStoreSetting.Parse(storeText, out var storeError) is not { } store)
                    {
                        error = "--content-store: " + storeError;
                        return null;
                    }

                    options = options with { ContentStore = store };
                    break;
                default:
                    error = $"Unknown option \"{arg}\"";
                    return null;
            }
        }

        return options;
    }

    /// <summary>
    /// Accepts two whole numbers from 200 to 8192 with an x or X between them. On failure the out
    /// values may be half filled, as 540xabc leaves width 540 and height 0, so use them only after
    /// true.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        // Plain digits only: signs, spaces and numbers too big for an int fail to parse. 540x960
        // passes, 540x fails on its empty second part, and 100x960 parses but is below the
        // minimum.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 200 and <= 8192 && height is >= 200 and <= 8192;
    }

    /// <summary>
    /// Takes the next argument whatever it looks like, leaving its meaning to the caller. When the
    /// option is the last argument it returns false and leaves the index alone.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        if (i + 1 >= args.Count)
        {
            value = "";
            return false;
        }

        // Moving the caller's index onto the value keeps the loop from reading it as an option.
        // With --run-for 5 --headless the index goes from 0 to 1 here, and the loop then steps to
        // 2.
        value = args[++i];
        return true;
    }
}
