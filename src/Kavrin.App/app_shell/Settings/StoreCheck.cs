using Kavrin.Engine.RemoteConfig;
using Models;

namespace Kavrin.App.Settings;

/// <summary>Asks a content store for its catalogue and counts the pieces it offers, for the settings page's "Check".</summary>
public static class StoreCheck
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>What the check found: the number of pieces, or why the store's catalogue cannot be used.</summary>
    public sealed record Result(int Pieces, string? Problem)
    {
        public bool Succeeded => Problem is null;
    }

    /// <summary>Reads <c>remote-config/&lt;environment&gt;.json</c> of <paramref name="store"/>; never throws on what the store answers.</summary>
    public static async Task<Result> CountAsync(Uri store, string environmentId)
    {
        var source = new HttpConfigSource(ContentStoreSetting.ConfigOf(store));
        ConfigSourceResult answer;
        using (var deadline = new CancellationTokenSource(Timeout))
        {
            try
            {
                answer = await source.FetchAsync(new ConfigRequest(environmentId, null, null), deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return new Result(0, $"no answer came within {Timeout.TotalSeconds:0} s");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // what a server answers is outside input: any failure on the way is a store that cannot be used
                return new Result(0, $"{e.GetType().Name}: {e.Message}");
            }
        }

        if (answer.Document is null)
        {
            return new Result(0, $"{answer.Error} ({answer.Location})");
        }

        RuntimeConfig config;
        try
        {
            config = RuntimeConfig.FromJson(answer.Document, environmentId, ConfigOrigin.Remote);
        }
        catch (FormatException e)
        {
            return new Result(0, $"its catalogue {answer.Location} cannot be read: {e.Message}");
        }

        var items = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in new[] { "ModelDB_part1", "ModelDB_part2" })
        {
            try
            {
                foreach (var entry in RemoteConfigModelDb.FromJson(config.GetJson(part, "{}")))
                {
                    if (!string.IsNullOrEmpty(entry.ItemId))
                    {
                        items.Add(entry.ItemId);
                    }
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or Newtonsoft.Json.JsonException)
            {
                return new Result(0, $"its catalogue part \"{part}\" cannot be read: {e.Message}");
            }
        }

        return items.Count == 0 ? new Result(0, $"its catalogue {answer.Location} lists no pieces") : new Result(items.Count, null);
    }
}
