using Kavrin.App.Tests;
using Kavrin.Engine.Testing;

namespace Kavrin.Bench;

/// <summary>
/// The app's world as at launch, without a window, as the tests' shell makes it: its scenes registered and the
/// project scope built, over the repository's packaged content (the bench's own output holds no copy of it).
/// </summary>
internal static class BenchApp
{
    private const double PatienceSeconds = 60;

    /// <summary>The content folder of the checkout the bench was built in, found upwards from the running program.</summary>
    public static string ContentRoot => ShellApp.ContentRoot;

    public static HeadlessApp Create() => ShellApp.Create();

    /// <summary>
    /// A scene named <paramref name="sceneName"/> that holds only the catalogue panel, slid open as the table is
    /// seen when it fills, with the asset system started.
    /// </summary>
    public static Module1.CataloguePanel OpenCataloguePanel(HeadlessApp app, string sceneName)
    {
        Module1.CataloguePanel? panel = null;
        app.World.Scenes.Register(sceneName, context => panel = Module1.CataloguePanelBuilder.Build(Kavrin.Engine.UI.UIFactory.CreateCanvas(context, "CatalogueCanvas")));
        app.Load(sceneName);
        var sheet = panel!.Panel;
        sheet.AnchoredPosition = sheet.AnchoredPosition with { Y = sheet.SizeDelta.Y };
        var init = app.World.Assets.InitializeAsync();
        StepUntil(app, () => init.IsCompleted, "The asset system's start");
        app.Step();
        return panel;
    }

    /// <summary>Steps frames until <paramref name="done"/>; a minute of wall-clock time without it fails the benchmark.</summary>
    public static void StepUntil(HeadlessApp app, Func<bool> done, string what) => app.StepUntilDone(done, what, PatienceSeconds);
}
