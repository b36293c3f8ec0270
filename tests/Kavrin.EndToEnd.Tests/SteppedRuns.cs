namespace Kavrin.EndToEnd.Tests;

/// <summary>What the fixed-clock walks need of <see cref="AppProcess"/>: a returning user's preferences, files in the data folder, a stepped run in a window.</summary>
public static class SteppedRuns
{
    /// <summary>The onboarding done and both modules' help seen, so a run starts at the menu.</summary>
    public static void PresetPreferences(this AppProcess app) =>
        File.WriteAllText(Path.Combine(app.DataDirectory, "preferences.json"), """{"OnboardingCompleted":{"type":"int","value":1},"HelpSeenModule1":{"type":"int","value":1},"HelpSeenModule2":{"type":"int","value":1}}""");

    /// <summary>A file in the data folder, for a script's captures and dumps.</summary>
    public static string DataFile(this AppProcess app, string name) => Path.Combine(app.DataDirectory, name);

    /// <summary>Plays <paramref name="script"/> in a 540x960 window on the fixed clock, frames back to back, the camera allowed.</summary>
    public static RunResult RunScriptInWindow(this AppProcess app, string script, double timeoutSeconds = 120) =>
        app.Run(window: true, timeoutSeconds, "--window", "540x960", "--fixed-step", "--uncapped", "--camera-permission", "granted", "--input", app.Script(script));
}
