namespace Kavrin.EndToEnd.Tests;

/// <summary>Without a display the program says so in one line and exits with its own code, before the
/// window library can take the process down.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly AppProcess _app = new();

    [Theory]
    [InlineData(null, "No display: set DISPLAY or run under xvfb-run, or pass --headless")]
    [InlineData("", "No display: set DISPLAY or run under xvfb-run, or pass --headless")]
    // a display number no server serves, as after an ssh session's forwarding ended
    [InlineData(":4091", "No display at DISPLAY=:4091: set DISPLAY or run under xvfb-run, or pass --headless")]
    public void Without_a_display_it_says_so_and_exits_with_its_own_code(string? display, string line)
    {
        var result = _app.RunWithDisplay(display, 60, "--run-for", "5");

        Assert.Equal(6, result.ExitCode);
        Assert.Equal(line, result.Output.Trim());
        Assert.Equal("", result.Log);
    }

    [Fact]
    public void Headless_needs_no_display()
    {
        var result = _app.RunWithDisplay(null, 60, "--headless", "--fixed-step", "--run-for", "0.5");

        Assert.True(result.ExitCode == 0, result.Output);
    }

    public void Dispose() => _app.Dispose();
}
