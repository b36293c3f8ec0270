using Kavrin.Engine;
using Kavrin.Engine.Assets;
using Kavrin.Engine.RemoteConfig;
using Kavrin.Engine.Storage;

namespace Kavrin.App.Settings;

/// <summary>
/// Where the catalogue and the pieces that are not packaged come from: a content store, a folder laid out as
/// the packaged content is (<c>remote-config/</c>, <c>Assets/catalog.json</c> and the files), served over http
/// or https. Kept in the preferences under "ContentStore"; a store given on the command line wins for that run.
/// Without either the packaged content is used.
/// </summary>
public static class ContentStoreSetting
{
    public const string PreferenceKey = "ContentStore";

    /// <summary>The store's address as a folder (its path ending in '/'), or null with the reason in words.</summary>
    public static Uri? Parse(string? text, out string error)
    {
        error = "";
        var typed = text?.Trim() ?? "";
        if (typed.Length == 0)
        {
            error = "Type the address of a content store, such as https://example.com/kavrin/";
            return null;
        }

        if (!Uri.TryCreate(typed, UriKind.Absolute, out var url) || url.IsFile || url.IsUnc)
        {
            error = $"\"{typed}\" is not a web address: a content store's address starts with http:// or https://";
            return null;
        }

        if (url.Scheme is not ("http" or "https"))
        {
            error = $"A content store is reached over http or https, not {url.Scheme}: \"{typed}\"";
            return null;
        }

        if (url.Host.Length == 0)
        {
            error = $"\"{typed}\" names no server";
            return null;
        }

        if (url.Query.Length > 0)
        {
            error = $"\"{typed}\" has a query ({url.Query}); a content store is a folder of files and takes none";
            return null;
        }

        var builder = new UriBuilder(url) { Fragment = "" };
        if (!builder.Path.EndsWith('/'))
        {
            builder.Path += "/";
        }

        return builder.Uri;
    }

    /// <summary>The store's assets folder, read as the packaged <c>Assets/</c> is.</summary>
    public static Uri AssetsOf(Uri store) => new(store, PackagedAssetLocator.FolderName + "/");

    /// <summary>The store's folder of config documents, one per environment, as the packaged <c>remote-config/</c>.</summary>
    public static Uri ConfigOf(Uri store) => new(store, PackagedConfigSource.FolderName + "/");

    /// <summary>The address kept in the preferences, or null when none is (or what is kept is no store address, then <paramref name="problem"/> says why).</summary>
    public static Uri? Saved(Preferences preferences, out string? problem)
    {
        problem = null;
        var text = preferences.GetString(PreferenceKey, "");
        if (text.Length == 0)
        {
            return null;
        }

        var url = Parse(text, out var error);
        problem = url is null ? $"The content store setting is not used: {error}" : null;
        return url;
    }

    public static void Save(Preferences preferences, Uri store) => preferences.SetString(PreferenceKey, store.ToString());

    public static void Forget(Preferences preferences) => preferences.DeleteKey(PreferenceKey);

    /// <summary>The store this run uses: the command line's, else the saved one; null for packaged content only.</summary>
    public static Uri? ForRun(World world, out string? problem)
    {
        problem = null;
        return world.Assets.RunStore ?? Saved(world.Preferences, out problem);
    }
}
