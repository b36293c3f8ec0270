using Kavrin.Engine;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;

namespace Tools;

/// <summary>
/// The app's entry to the asset-address system. Each address is held once per world: the first load of a
/// texture or model is kept in a table, with the world that loaded it, until it is released, and later
/// requests for it in that world share that load. A release goes to the asset system of the world that
/// loaded, whichever world is running; holds of a world that has ended are dropped, as its loads can never
/// be awaited or released.
/// </summary>
public static class AddressablesLoader
{
    // the tables are shared by every world of the process, and an ended world's continuations may run on a worker
    private static readonly Lock Gate = new();

    private static readonly Dictionary<(World World, string Id), AssetLoad<Texture2D>> _spawnedTextures = [];
    private static readonly Dictionary<(World World, string Id), AssetLoad<ModelTemplate>> _spawnedModels = [];

    /// <summary>The texture addresses held now, by any world still running.</summary>
    public static IReadOnlyCollection<string> HeldTextures => Held(_spawnedTextures);

    /// <summary>The model addresses held now, by any world still running.</summary>
    public static IReadOnlyCollection<string> HeldModels => Held(_spawnedModels);

    /// <summary>Starts the asset-address system of the running world and returns at once; nothing waits for it.</summary>
    public static void InitAddressables()
    {
        Log.Info("Start Addressables initialization");
        _ = LogWhenInitialized(RequireWorld().Assets.InitializeAsync());
    }

    /// <summary>
    /// Loads a texture by address in the running world, reporting the downloaded share (downloaded / total
    /// bytes, NaN while both are 0) every 100 ms until the bytes are in. A failed load fails the task.
    /// </summary>
    public static Task<Texture2D> GetTextureById(string? id, Action<float>? loadingProgress)
    {
        var world = RequireWorld();
        return GetById(_spawnedTextures, world, id ?? "", world.Assets.LoadTexture, loadingProgress);
    }

    /// <summary>Loads a model by address, like <see cref="GetTextureById"/>.</summary>
    public static Task<ModelTemplate> GetGeometryById(string? id, Action<float>? loadingProgress)
    {
        var world = RequireWorld();
        return GetById(_spawnedModels, world, id ?? "", world.Assets.LoadModel, loadingProgress);
    }

    /// <summary>Hands back the held texture of this address, if any, to the world that loaded it.</summary>
    public static void ReleaseTexture(string id) => Release(_spawnedTextures, null, id);

    /// <summary>Hands back <paramref name="world"/>'s held texture of this address, if any.</summary>
    public static void ReleaseTexture(World world, string id) => Release(_spawnedTextures, world, id);

    /// <summary>Hands back the held model of this address, if any, to the world that loaded it.</summary>
    public static void ReleaseModel(string id) => Release(_spawnedModels, null, id);

    /// <summary>Hands back <paramref name="world"/>'s held model of this address, if any.</summary>
    public static void ReleaseModel(World world, string id) => Release(_spawnedModels, world, id);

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

    internal static void ResetStatics()
    {
        _spawnedTextures.Clear();
        _spawnedModels.Clear();
    }

    private static async Task LogWhenInitialized(Task initialization)
    {
        await initialization;
        Log.Info("Addressable init completed");
    }

    private static async Task<T> GetById<T>(
        Dictionary<(World World, string Id), AssetLoad<T>> table, World world, string id, Func<string, AssetLoad<T>> start, Action<float>? loadingProgress)
        where T : class
    {
        var load = start(id);
        var status = load.GetDownloadStatus();
        while (!status.IsDone)
        {
            loadingProgress?.Invoke((float)status.DownloadedBytes / status.TotalBytes);
            // checked once a frame, on the loop's clock, so a run on a fixed clock plays the same frames
            await world.SynchronizationContext.NextFrame();
            if (world.SynchronizationContext.IsClosed)
            {
                throw new OperationCanceledException($"The world ended while \"{id}\" was loading");
            }

            status = load.GetDownloadStatus();
            if (status.IsDone)
            {
                // the last bytes are in: the share is whole before the file is decoded
                loadingProgress?.Invoke(1f);
            }
        }

        var key = (world, id);
        AssetLoad<T>? shared = null;
        lock (Gate)
        {
            DropEnded(table);
            if (table.TryGetValue(key, out var held) && !ReferenceEquals(held, load))
            {
                shared = held;
            }
            else
            {
                table[key] = load;
            }
        }

        if (shared is not null)
        {
            // the held load shares the same asset; a second hold would keep it alive after its release
            world.Assets.Release(load);
            return await shared.Task;
        }

        try
        {
            return await load.Task;
        }
        catch when (!world.SynchronizationContext.IsClosed)
        {
            // a failed load is not kept, so asking again tries afresh
            bool drop;
            lock (Gate)
            {
                drop = table.TryGetValue(key, out var kept) && ReferenceEquals(kept, load) && table.Remove(key);
            }

            if (drop)
            {
                world.Assets.Release(load);
            }

            throw;
        }
    }

    /// <summary>Releases the holds of <paramref name="id"/>: <paramref name="world"/>'s, or every running world's when it is null.</summary>
    private static void Release<T>(Dictionary<(World World, string Id), AssetLoad<T>> table, World? world, string id)
        where T : class
    {
        List<((World World, string Id) Key, AssetLoad<T> Load)>? found = null;
        lock (Gate)
        {
            DropEnded(table);
            foreach (var (key, load) in table)
            {
                if (string.Equals(key.Id, id, StringComparison.Ordinal) && (world is null || ReferenceEquals(key.World, world)))
                {
                    (found ??= []).Add((key, load));
                }
            }

            if (found is null)
            {
                return;
            }

            // out of the table first, so a release that fails leaves no stale hold behind for later loads
            foreach (var (key, _) in found)
            {
                table.Remove(key);
            }
        }

        foreach (var (key, load) in found)
        {
            key.World.Assets.Release(load);
        }
    }

    private static IReadOnlyCollection<string> Held<T>(Dictionary<(World World, string Id), AssetLoad<T>> table)
        where T : class
    {
        lock (Gate)
        {
            DropEnded(table);
            return [.. table.Keys.Select(k => k.Id).Distinct(StringComparer.Ordinal)];
        }
    }

    /// <summary>Forgets the holds of worlds that have ended: nothing can await or release their loads any more.</summary>
    private static void DropEnded<T>(Dictionary<(World World, string Id), AssetLoad<T>> table)
        where T : class
    {
        foreach (var key in table.Keys)
        {
            if (key.World.IsDisposed)
            {
                table.Remove(key);
            }
        }
    }

    private static World RequireWorld() =>
        World.Current ?? throw new InvalidOperationException("No world is running on this flow, so there is no asset system to use");
}
