using System.Runtime.InteropServices;

namespace Kavrin;

/// <summary>Whether a window can be opened at all, asked before the window library is touched: without a
/// display it fails deep inside native code and takes the process down.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display: set DISPLAY or run under xvfb-run, or pass --headless";

    /// <summary>Null when there is a display to open a window on, else the one line that says why not.</summary>
    /// <remarks>The window library speaks X11 only (a Wayland desktop serves it through XWayland, which sets
    /// DISPLAY), so on Linux a display is a DISPLAY that an X server answers.</remarks>
    public static string? FindProblem(Func<string, string?> environment)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            return null;
        }

        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return NoDisplayMessage;
        }

        return CanOpenX11(display) ? null : $"No display at DISPLAY={display}: set DISPLAY or run under xvfb-run, or pass --headless";
    }

    private static bool CanOpenX11(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0)
            {
                return false;
            }

            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // without the X client library the window library cannot reach a display either
            return false;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
