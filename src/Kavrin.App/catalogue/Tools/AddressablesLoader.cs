using Kavrin.Engine;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;

namespace Tools;

/// <summary>
/// The app's entry to the asset-address system. Each address is held once: the first load of a texture or
/// model is kept in a table until it is released, and later requests for it share that load.
/// </summary>
public static class AddressablesLoader
{
    private const int ProgressPollMilliseconds = 100;

    private static readonly Dictionary<string, AssetLoad<Texture2D>> _spawnedTextures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AssetLoad<ModelTemplate>> _spawnedModels = new(StringComparer.Ordinal);

    // the world whose loads the tables hold; a load of an ended world can never be awaited or released
    private static World? _tablesWorld;

    /// <summary>The texture addresses held now.</summary>
    public static IReadOnlyCollection<string> HeldTextures => [.. Tables(World.Current).Textures.Keys];

    /// <summary>The model addresses held now.</summary>
    public static IReadOnlyCollection<string> HeldModels => [.. Tables(World.Current).Models.Keys];

    /// <summary>Starts the asset-address system of the running world and returns at once; nothing waits for it.</summary>
    public static void InitAddressables()
    {
        Log.Info("Start Addressables initialization");
        _ = LogWhenInitialized(RequireWorld().Assets.InitializeAsync());
    }

    /// <summary>
    /// Loads a texture by address, reporting the downloaded share (downloaded / total bytes, NaN while both
    /// are 0) every 100 ms until the bytes are in. A failed load fails the task.
    /// </summary>
    public static Task<Texture2D> GetTextureById(string? id, Action<float>? loadingProgress) =>
        GetById(Tables(RequireWorld()).Textures, id ?? "", RequireWorld().Assets.LoadTexture, loadingProgress);

    /// <summary>Loads a model by address, like <see cref="GetTextureById"/>.</summary>
    public static Task<ModelTemplate> GetGeometryById(string? id, Action<float>? loadingProgress) =>
        GetById(Tables(RequireWorld()).Models, id ?? "", RequireWorld().Assets.LoadModel, loadingProgress);

    /// <summary>Hands back the held texture of this address, if any.</summary>
    public static void ReleaseTexture(string id) => Release(Tables(World.Current).Textures, id);

    /// <summary>Hands back the held model of this address, if any.</summary>
    public static void ReleaseModel(string id) => Release(Tables(World.Current).Models, id);

    /// <summary>Whether any locator of the asset system can provide <paramref name="key"/> as <paramref name="type"/>.</summary>
    public static Task<bool> AddressableResourceExists(string key, Type type)
    {
        var locators = RequireWorld().Assets.ResourceLocators;
        if (locators.Count == 0)
        {
            Log.Info("No resource locators found");
            return Task.FromResult(false);
        }

        foreach (var locator in locators)
        {
            if (locator.Locate(key, type))
            {
                return Task.FromResult(true);
            }
        }

        return Task.FromResult(false);
    }

    private static async Task LogWhenInitialized(Task initialization)
    {
        await initialization;
        Log.Info("Addressable init completed");
    }

    private static async Task<T> GetById<T>(Dictionary<string, AssetLoad<T>> table, string id, Func<string, AssetLoad<T>> start, Action<float>? loadingProgress)
        where T : class
    {
        var world = RequireWorld();
        var load = start(id);
        var status = load.GetDownloadStatus();
        while (!status.IsDone)
        {
            loadingProgress?.Invoke((float)status.DownloadedBytes / status.TotalBytes);
            await Task.Delay(ProgressPollMilliseconds);
            status = load.GetDownloadStatus();
        }

        if (table.TryGetValue(id, out var held) && !ReferenceEquals(held, load))
        {
            // the held load shares the same asset; a second hold would keep it alive after its release
            world.Assets.Release(load);
            return await held.Task;
        }

        table[id] = load;
        try
        {
            return await load.Task;
        }
        catch
        {
            // a failed load is not kept, so asking again tries afresh
            if (table.TryGetValue(id, out var kept) && ReferenceEquals(kept, load))
            {
                table.Remove(id);
                world.Assets.Release(load);
            }

            throw;
        }
    }

    private static void Release<T>(Dictionary<string, AssetLoad<T>> table, string id)
        where T : class
    {
        // out of the table first, so a release that fails leaves no stale hold behind for later loads
        if (table.Remove(id, out var load))
        {
            RequireWorld().Assets.Release(load);
        }
    }

    /// <summary>The tables of <paramref name="world"/>: a world that takes over from another starts them empty.</summary>
    private static (Dictionary<string, AssetLoad<Texture2D>> Textures, Dictionary<string, AssetLoad<ModelTemplate>> Models) Tables(World? world)
    {
        if (world is not null && !ReferenceEquals(world, _tablesWorld))
        {
            _spawnedTextures.Clear();
            _spawnedModels.Clear();
            _tablesWorld = world;
        }

        return (_spawnedTextures, _spawnedModels);
    }

    private static World RequireWorld() =>
        World.Current ?? throw new InvalidOperationException("No world is running on this flow, so there is no asset system to use");
}
