using System.Diagnostics;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>
/// A temporary content root (with its Assets folder) and data folder, and a headless app over them.
/// Files are written before <see cref="Start"/> makes the app.
/// </summary>
internal sealed class AssetContent : IDisposable
{
    private HeadlessApp? _app;

    public AssetContent()
    {
        Root = Path.Combine(Path.GetTempPath(), $"kavrin-assets-{Guid.NewGuid():N}");
        Directory.CreateDirectory(AssetsFolder);
        Directory.CreateDirectory(DataDirectory);
    }

    public string Root { get; }

    public string ContentRoot => Path.Combine(Root, "content");

    public string AssetsFolder => Path.Combine(ContentRoot, PackagedAssetLocator.FolderName);

    public string DataDirectory => Path.Combine(Root, "data");

    public HeadlessApp App => _app ?? throw new InvalidOperationException("Start the app first");

    public AssetAddressSystem Assets => App.World.Assets;

    public string Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(AssetsFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public void WriteCatalog(string json) => File.WriteAllText(Path.Combine(AssetsFolder, "catalog.json"), json);

    /// <summary>Makes the app without initialising its asset system.</summary>
    public HeadlessApp Create() => _app = new HeadlessApp(dataDirectory: DataDirectory, contentRoot: ContentRoot);

    /// <summary>Makes the app, optionally points it at a content store, and steps until the system is initialised.</summary>
    public HeadlessApp Start(Uri? store = null)
    {
        Create();
        Assets.RemoteBaseUrl = store;
        StepUntilDone(Assets.InitializeAsync());
        return App;
    }

    /// <summary>Ends the app and starts a new one over the same content and data folders, as the next start of the program would.</summary>
    public HeadlessApp Restart(Uri? store)
    {
        _app?.Dispose();
        _app = null;
        return Start(store);
    }

    public void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"{what} did not happen within 30 s of stepping frames");
            App.Step();
        }
    }

    public void StepUntilDone(Task task) => StepUntil(() => task.IsCompleted, "the task's end");

    public T Loaded<T>(AssetLoad<T> load)
        where T : class
    {
        StepUntilDone(load.Task);
        Assert.True(load.Task.IsCompletedSuccessfully, $"loading \"{load.Address}\" failed: {load.Error}");
        return load.Result!;
    }

    /// <summary>Steps until the load has failed and gives its error.</summary>
    public Exception Failed(AssetLoad load)
    {
        StepUntilDone(load.Task);
        Assert.True(load.Task.IsFaulted, $"loading \"{load.Address}\" was expected to fail");
        return load.Error!;
    }

    public void Dispose()
    {
        _app?.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
