/*
 * Starts the app over a preferences file that cannot be read properly and checks that it still
 * reaches the onboarding. The bad file is written before the app is created, in a temporary folder
 * of its own, and must survive under the corrupt suffix with its text unchanged.
 */
using Entry;
using Installers;
using Kavrin.App.Scenes;
using Kavrin.Engine.Storage;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.AppShell.EntryTests;

/// <summary>A preferences file damaged on disk never keeps the user on the splash screen.</summary>
[Collection(AppSingletons.Name)]
public sealed class DamagedPreferencesStartTests
{
    /// <summary>
    /// Two cases hold a lone surrogate escape, one in a value and one in a key; the third breaks
    /// off in mid-file. The first and third name the completed mark, yet the onboarding must still
    /// show.
    /// </summary>
    [Theory]
    [InlineData("{\"OnboardingCompleted\":{\"type\":\"int\",\"value\":1},\"CacheVersion\":{\"type\":\"string\",\"value\":\"\\ud800\"}}")]
    [InlineData("{\"Onboarding\\ud800Completed\":{\"type\":\"int\",\"value\":1}}")]
    [InlineData("{\"OnboardingCompleted\":{\"type\":\"int\",\"valu")]
    public void A_damaged_file_is_kept_aside_and_the_app_starts_into_the_onboarding(string damaged)
    {
        var data = Path.Combine(Path.GetTempPath(), "kavrin-damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            File.WriteAllText(Path.Combine(data, Preferences.FileName), damaged);
            using var app = ShellApp.Headless(KavrinApp.Configure, new ProjectInstaller(), dataDirectory: data);

            app.Load(SceneNames.Entry);
            app.Run(1.5);

            var view = app.World.FindObjectOfType<MainMenuView>()!;
            Assert.Equal(1f, view.onboardingStuffGroup!.Alpha);
            Assert.Equal(damaged, File.ReadAllText(Path.Combine(data, Preferences.FileName + Preferences.CorruptSuffix)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
