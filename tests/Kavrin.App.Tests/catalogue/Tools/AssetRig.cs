using Kavrin.Engine.Core;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.Catalogue.ToolsTests;

/// <summary>A headless world whose packaged content is a temporary folder of small textures, kept as Assets/Textures/ADDRESS.png.</summary>
internal sealed class AssetRig : IDisposable
{
    // loads end on the thread pool and then in a frame, so a test steps frames until they do, within this
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string _contentRoot = Path.Combine(Path.GetTempPath(), "kavrin-assets-" + Guid.NewGuid().ToString("N"));

    public AssetRig(params string[] textures)
    {
        var folder = Path.Combine(_contentRoot, "Assets", "Textures");
        Directory.CreateDirectory(folder);
        foreach (var name in textures)
        {
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), PngEncoder.Encode(Texture2D.Solid(Color.White, 2)));
        }

        App = ShellApp.Headless(contentRoot: _contentRoot);
    }

    public HeadlessApp App { get; }

    /// <summary>Steps frames until the task ends and returns it (failed or not).</summary>
    public Task<T> Finish<T>(Task<T> task)
    {
        StepUntil(() => task.IsCompleted);
        return task;
    }

    /// <summary>Steps frames until the task ends and gives its result (throwing its error when it failed).</summary>
    public T Result<T>(Task<T> task) => Finish(task).GetAwaiter().GetResult();

    public void StepUntil(Func<bool> done)
    {
        App.StepUntilDone(done, "The asset system's answer", Patience.TotalSeconds);
    }

    public void Dispose()
    {
        App.Dispose();
        Directory.Delete(_contentRoot, recursive: true);
    }
}
