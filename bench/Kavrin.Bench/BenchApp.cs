using System.Diagnostics;
using Installers;
using Kavrin.App;
using Kavrin.Engine.Testing;

namespace Kavrin.Bench;

/// <summary>
/// The app's world as at launch, without a window: its scenes registered and the project scope built, over the
/// repository's packaged content (the bench's own output holds no copy of it).
/// </summary>
internal static class BenchApp
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>The content folder of the checkout the bench was built in, found upwards from the running program.</summary>
    public static string ContentRoot { get; } = FindContentRoot();

    public static HeadlessApp Create() => new(KavrinApp.Configure, new ProjectInstaller(), contentRoot: ContentRoot);

    /// <summary>Steps frames until <paramref name="done"/>; a minute without it fails the benchmark.</summary>
    public static void StepUntil(HeadlessApp app, Func<bool> done, string what)
    {
        var start = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (Stopwatch.GetElapsedTime(start) > Patience)
            {
                throw new TimeoutException($"{what} did not happen within {Patience.TotalSeconds} s");
            }

            app.Step();
        }
    }

    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "remote-config", "development.json")) && Directory.Exists(Path.Combine(content, "Assets")))
            {
                return content;
            }
        }

        throw new InvalidOperationException($"No packaged content (content/remote-config and content/Assets) above {AppContext.BaseDirectory}");
    }
}
