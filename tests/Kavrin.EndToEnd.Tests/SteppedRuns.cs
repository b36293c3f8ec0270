namespace Kavrin.EndToEnd.Tests;

/// <summary>What the fixed-clock walks need of <see cref="AppProcess"/> beside its own: a stepped run in a portrait window with the camera allowed.</summary>
public static class SteppedRuns
{
    /// <summary>The try-on's README walk: from the menu, a loveseat aimed while turns grow the floor, then placed.</summary>
    public const string PlaceALoveseat = """
        0 wait menuButtons[0] input 10
        +0 tap-ui menuButtons[0]
        +0 tap-ui openCatalogButton
        +0 tap-ui categoryTab:Sofa
        +0 key LeftArrow 0.12
        +0.5 tap-ui itemCard:Sofa02_Blue
        +0.8 key LeftArrow 0.4
        +0.6 key RightArrow 0.8
        +1 key LeftArrow 0.4
        +0.5 wait arPlacementButton input 30
        +0 tap-ui arPlacementButton
        +0 wait-log 10 User confirmed placement
        """;

    /// <summary>Plays <paramref name="script"/> in a 540x960 window on the fixed clock, frames back to back, the camera allowed.</summary>
    public static RunResult RunScriptInWindow(this AppProcess app, string script, double timeoutSeconds = 120) =>
        app.RunStepped(window: true, timeoutSeconds, "--window", "540x960", "--camera-permission", "granted", "--input", app.Script(script));
}
