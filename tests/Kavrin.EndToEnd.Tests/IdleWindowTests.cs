using System.Globalization;
using System.Text.RegularExpressions;

namespace Kavrin.EndToEnd.Tests;

/// <summary>The real window keeps an unchanged screen instead of drawing it again, unless told to draw every frame.</summary>
public sealed partial class IdleWindowTests : IDisposable
{
    private readonly AppProcess _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void An_idle_menu_is_mostly_not_redrawn_and_always_redraw_draws_every_frame()
    {
        _app.PresetPreferences();

        var idle = _app.RunStepped(window: true, 60, "--run-for", "8");
        Assert.Equal(0, idle.ExitCode);
        var drawn = Count(DrawnFrames(), idle.Log);
        var kept = Count(KeptFrames(), idle.Log);
        // the splash and the menu's entrance animate; after that only the half-second refresh draws
        Assert.True(kept > 2 * drawn, $"{drawn} frames drawn and {kept} kept over 8 s of an idle menu");

        // a data folder of its own, so its log holds only this run
        using var timing = new AppProcess();
        timing.PresetPreferences();
        var always = timing.RunStepped(window: true, 60, "--run-for", "2", "--always-redraw");
        Assert.Equal(0, always.ExitCode);
        Assert.True(Count(DrawnFrames(), always.Log) > 60, always.Log);
        Assert.DoesNotMatch(KeptFrames(), always.Log);
    }

    private static int Count(Regex pattern, string log)
    {
        var match = pattern.Match(log);
        Assert.True(match.Success, $"no line matching {pattern} in\n{log}");
        return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"Frame time over (\d+) frames")]
    private static partial Regex DrawnFrames();

    [GeneratedRegex(@"Kept the last image for (\d+) unchanged frames")]
    private static partial Regex KeptFrames();
}
