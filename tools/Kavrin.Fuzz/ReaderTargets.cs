using System.Reflection;
using System.Text;
using System.Text.Json;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Device;
using Kavrin.Engine.Logging;
using Kavrin.Engine.RemoteConfig;
using Kavrin.Engine.Storage;
using Models;

namespace Kavrin.Fuzz;

/// <summary>
/// Every reader of the app, each called the way the app calls it, with seeds taken from the packaged content.
/// The model, texture and address-catalogue readers are internal to the engine and are reached by reflection,
/// so the harness calls exactly the methods the asset system calls.
/// </summary>
public static class ReaderTargets
{
    public const string PreferencesReader = "preferences";
    public const string PermissionsReader = "permissions";
    public const string RemoteConfigReader = "remote-config";
    public const string CatalogueReader = "catalogue";
    public const string AssetCatalogReader = "asset-catalog";
    public const string InputScriptReader = "input-script";
    public const string ModelReader = "model";
    public const string TextureReader = "texture";

    public static IReadOnlyList<string> Names { get; } =
    [
        PreferencesReader, PermissionsReader, RemoteConfigReader, CatalogueReader,
        AssetCatalogReader, InputScriptReader, ModelReader, TextureReader,
    ];

    /// <summary>The folder holding the packaged content, found upwards from the running program.</summary>
    public static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Assets", "catalog.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"No content folder with Assets/catalog.json above {AppContext.BaseDirectory}");
    }

    public static FuzzTarget Create(string name, string contentRoot) => name switch
    {
        PreferencesReader => PreferencesTarget(),
        PermissionsReader => PermissionsTarget(),
        RemoteConfigReader => RemoteConfigTarget(contentRoot),
        CatalogueReader => CatalogueTarget(contentRoot),
        AssetCatalogReader => AssetCatalogTarget(contentRoot),
        InputScriptReader => InputScriptsTarget(),
        ModelReader => ModelsTarget(contentRoot),
        TextureReader => TexturesTarget(contentRoot),
        _ => throw new ArgumentException($"Unknown reader \"{name}\"; the readers are {string.Join(", ", Names)}", nameof(name)),
    };

    private static FuzzTarget PreferencesTarget()
    {
        // written by the reader's own writer, so the seed is exactly what the app leaves on disk
        var folder = Directory.CreateTempSubdirectory("kavrin-fuzz-seed-").FullName;
        byte[] seed;
        try
        {
            var preferences = new Preferences(folder);
            preferences.SetInt("OnboardingCompleted", 1);
            preferences.SetString("CacheVersion", "content-2");
            preferences.SetFloat("Volume", 0.75f);
            preferences.SetFloat("Exposure", float.NaN);
            preferences.SetFloat("Limit", float.NegativeInfinity);
            preferences.SetString("LastRoom", "Wohnzimmer \"groß\" \u00e9\u4e2d\ud83d\ude00");
            preferences.SetInt("Launches", int.MinValue);
            seed = File.ReadAllBytes(preferences.FilePath);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return new FuzzTarget(PreferencesReader, [seed], InputKind.Json, (bytes, context) =>
        {
            File.WriteAllBytes(Path.Combine(context.ScratchFolder, Preferences.FileName), bytes);
            var preferences = new Preferences(context.ScratchFolder);
            _ = preferences.GetInt("OnboardingCompleted");
            _ = preferences.GetString("CacheVersion");
            _ = preferences.GetFloat("Volume");
            _ = preferences.GetString("LastRoom");
            _ = preferences.HasKey("Launches");
            return context.LoggedError ? FuzzOutcome.Refused : FuzzOutcome.Accepted;
        }, _ => false);
    }

    private static FuzzTarget PermissionsTarget()
    {
        byte[][] seeds =
        [
            Encoding.UTF8.GetBytes($$"""{"{{PermissionStore.Camera}}":"Granted"}"""),
            Encoding.UTF8.GetBytes($$"""{"{{PermissionStore.Camera}}":"DeniedPermanently","android.permission.RECORD_AUDIO":"Denied"}"""),
        ];
        return new FuzzTarget(PermissionsReader, seeds, InputKind.Json, (bytes, context) =>
        {
            File.WriteAllBytes(Path.Combine(context.ScratchFolder, PermissionStore.FileName), bytes);
            var store = new PermissionStore(context.ScratchFolder);
            _ = store.GetState(PermissionStore.Camera);
            _ = store.HasUserAuthorizedPermission(PermissionStore.Camera);
            return context.LoggedError ? FuzzOutcome.Refused : FuzzOutcome.Accepted;
        }, _ => false);
    }

    private static FuzzTarget RemoteConfigTarget(string contentRoot)
    {
        var seeds = Directory.GetFiles(Path.Combine(contentRoot, "remote-config"), "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        return new FuzzTarget(RemoteConfigReader, seeds, InputKind.Json, (bytes, context) =>
        {
            var config = RuntimeConfig.FromJson(Encoding.UTF8.GetString(bytes), "fuzz", ConfigOrigin.Remote);
            foreach (var key in config.GetKeys())
            {
                _ = config.HasKey(key);
                _ = config.GetString(key);
                _ = config.GetJson(key);
                _ = config.GetInt(key);
                _ = config.GetLong(key);
                _ = config.GetFloat(key);
                _ = config.GetBool(key);
            }

            return FuzzOutcome.Accepted;
        }, e => e is FormatException);
    }

    private static FuzzTarget CatalogueTarget(string contentRoot)
    {
        // the catalogue parts are JSON lists carried as strings inside the configuration documents
        var seeds = new List<byte[]>();
        foreach (var file in Directory.GetFiles(Path.Combine(contentRoot, "remote-config"), "*.json").Order(StringComparer.Ordinal))
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Name.StartsWith("ModelDB_", StringComparison.Ordinal) && property.Value.ValueKind == JsonValueKind.String)
                {
                    seeds.Add(Encoding.UTF8.GetBytes(property.Value.GetString()!));
                }
            }
        }

        return new FuzzTarget(CatalogueReader, seeds, InputKind.Json, (bytes, context) =>
        {
            foreach (var entry in RemoteConfigModelDb.FromJson(Encoding.UTF8.GetString(bytes)))
            {
                _ = new Furniture(entry.ItemId, entry.ColorId, entry.CategoryId, entry.Name);
            }

            return FuzzOutcome.Accepted;
        }, e => e is Newtonsoft.Json.JsonException or FormatException || e is ArgumentNullException { ParamName: "itemID" });
    }

    private static FuzzTarget AssetCatalogTarget(string contentRoot)
    {
        var parse = EngineType("Kavrin.Engine.Assets.AssetCatalog").GetMethod("Parse", BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<CatalogParse>();
        byte[] seed = File.ReadAllBytes(Path.Combine(contentRoot, "Assets", "catalog.json"));
        return new FuzzTarget(AssetCatalogReader, [seed], InputKind.Json, (bytes, context) =>
        {
            // entries it skips are reported in the list; the catalogue itself is still taken
            parse(bytes, "catalog.json", []);
            return FuzzOutcome.Accepted;
        }, e => e is InvalidDataException);
    }

    private static FuzzTarget InputScriptsTarget()
    {
        string[] scripts =
        [
            "# try-on: add a piece and place it\n0.5 tap-ui AddFurnitureButton\n1.2 drag 270 800 270 400 0.4\n2 tap 140 520\n2.5 key Enter\n3 capture shot.png\n3.5 quit\n",
            "0 key W 1.5\n0.2 key LeftArrow\n1 drag-ui Joystick 40 -60 0.8\n1.5 type Sofa  with two  spaces\n2 dump screen.json\n2.1 key Digit2 0.05\n4 quit # done\n",
            "0.001 key escape 0\n1 tap-ui Search\n1 type Bed\n\n   # comment only\n10 tap 1.5e2 3E1\n",
            "+0.5 wait menuButtons[0] input 30\n+0 tap-ui menuButtons[0]\n+0.2 wait-log 10 User confirmed placement\n+0 wheel 270 480 -2\n5 wait piece[1] 2\n+0 tap-ui piece[1]\n+.5 wait noticeText\n+0.5 quit\n",
        ];
        return new FuzzTarget(InputScriptReader, [.. scripts.Select(Encoding.UTF8.GetBytes)], InputKind.Text, (bytes, context) =>
        {
            _ = InputScript.Parse(Encoding.UTF8.GetString(bytes)).Commands.Count;
            return FuzzOutcome.Accepted;
        }, e => e is InputScriptException);
    }

    private static FuzzTarget ModelsTarget(string contentRoot)
    {
        var read = EngineType("Kavrin.Engine.Assets.GlbReader").GetMethod("Read", BindingFlags.Public | BindingFlags.Static)!
            .CreateDelegate<Func<byte[], string, string, object>>();
        var seeds = Directory.GetFiles(Path.Combine(contentRoot, "Assets", "Models"), "*.glb").Order(StringComparer.Ordinal)
            .Take(4).Select(File.ReadAllBytes).ToArray();
        return new FuzzTarget(ModelReader, seeds, InputKind.Glb, (bytes, context) =>
        {
            read(bytes, "Fuzz", "Model \"Fuzz\"");
            return FuzzOutcome.Accepted;
        }, e => e is InvalidDataException);
    }

    private static FuzzTarget TexturesTarget(string contentRoot)
    {
        var decode = EngineType("Kavrin.Engine.Assets.ImageDecoder").GetMethod("Decode", BindingFlags.Public | BindingFlags.Static)!
            .CreateDelegate<Func<byte[], string, object>>();
        var files = Directory.GetFiles(Path.Combine(contentRoot, "Assets", "Textures"), "*.png").Order(StringComparer.Ordinal).ToArray();

        // the smallest and a few diffuse maps: small ones keep the pass quick, the larger ones have real image data
        var seeds = files.OrderBy(f => new FileInfo(f).Length).Take(2)
            .Concat(files.Where(f => f.EndsWith("_Diffuse.png", StringComparison.Ordinal)).Take(2))
            .Select(File.ReadAllBytes).ToArray();
        return new FuzzTarget(TextureReader, seeds, InputKind.Png, (bytes, context) =>
        {
            decode(bytes, "Texture \"Fuzz\"");
            return FuzzOutcome.Accepted;
        }, e => e is InvalidDataException);
    }

    private static Type EngineType(string name) =>
        typeof(RuntimeConfig).Assembly.GetType(name, throwOnError: true)!;
}
