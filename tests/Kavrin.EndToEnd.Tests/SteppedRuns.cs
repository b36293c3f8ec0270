namespace Kavrin.EndToEnd.Tests;

/// <summary>What the fixed-clock walks need of <see cref="AppProcess"/> beside its own: a stepped run in a portrait window with the camera allowed.</summary>
public static class SteppedRuns
{
    /// <summary>Plays <paramref name="script"/> in a 540x960 window on the fixed clock, frames back to back, the camera allowed.</summary>
    public static RunResult RunScriptInWindow(this AppProcess app, string script, double timeoutSeconds = 120) =>
        app.RunStepped(window: true, timeoutSeconds, "--window", "540x960", "--camera-permission", "granted", "--input", app.Script(script));
}
