/*
 * Builds the FuzzTarget for a reader name: seed inputs to mutate, the kind of mutation that suits
 * them, a delegate that feeds one input to the reader, and a predicate for the exceptions that
 * count as a refusal. Create picks the builder, and seeds are loaded only then, so a run of one
 * reader does not read the others' files. Readers refuse in three ways here: by an exception the
 * predicate knows, by an error in the log, or by a status in the result. An exception outside the
 * predicate is a finding, so widening a predicate hides findings.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Device;
using Kavrin.Engine.Logging;
using Kavrin.Engine.RemoteConfig;
using Kavrin.Engine.Storage;
using Models;
using Module2;

namespace Kavrin.Fuzz;

/// <summary>
/// Every reader of the app, each called the way the app calls it, with seeds taken from the packaged content.
/// The model, texture and address-catalogue readers are internal to the engine and are reached by reflection,
/// so the harness calls exactly the methods the asset system calls.
/// </summary>
public static class ReaderTargets
{
    /// <summary>
    /// These names are also what --reader accepts and what the report prints in a column 14
    /// characters wide; a longer one would push the other columns out of line.
    /// </summary>
    public const string PreferencesReader = "preferences";
    public const string PermissionsReader = "permissions";
    public const string RemoteConfigReader = "remote-config";
    public const string CatalogueReader = "catalogue";
    public const string AssetCatalogReader = "asset-catalog";
    public const string InputScriptReader = "input-script";
    public const string ModelReader = "model";
    public const string TextureReader = "texture";
    public const string RoomReader = "room";

    /// <summary>
    /// The order here is the order of a full run, and the first name is the one replayed when
    /// --index comes without --reader. A new reader needs an entry here as well as an arm in
    /// Create, or the command line rejects it.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        PreferencesReader, PermissionsReader, RemoteConfigReader, CatalogueReader,
        AssetCatalogReader, InputScriptReader, ModelReader, TextureReader, RoomReader,
    ];

    /// <summary>The folder holding the packaged content, found upwards from the running program.</summary>
    public static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // The catalogue file is the test and not the folder alone, so a folder that merely
            // happens to be called content is passed over and the climb goes on to the root.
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
        RoomReader => RoomTarget(),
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
            // JSON has no number literal for NaN or the infinities, so these two entries put the
            // writer's own form for them into the seed, and the mutations then start from it.
            preferences.SetFloat("Exposure", float.NaN);
            preferences.SetFloat("Limit", float.NegativeInfinity);
            preferences.SetString("LastRoom", "Wohnzimmer \"groß\" \u00e9\u4e2d\ud83d\ude00");
            preferences.SetInt("Launches", int.MinValue);
            // Has to happen inside the try, because the finally block deletes the folder. Nothing
            // is called to save first, so this relies on the Set calls having reached the file.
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
            // Asking for values by type matters as much as loading the file: a mutation can leave
            // text where a number was, and that may show only when the value is fetched.
            _ = preferences.GetInt("OnboardingCompleted");
            _ = preferences.GetString("CacheVersion");
            _ = preferences.GetFloat("Volume");
            _ = preferences.GetString("LastRoom");
            _ = preferences.HasKey("Launches");
            // Damage is expected to end in a logged error and not in an exception, so the log
            // decides between refused and accepted, and the predicate lets no exception pass as a
            // refusal.
            return context.LoggedError ? FuzzOutcome.Refused : FuzzOutcome.Accepted;
        }, _ => false);
    }

    private static FuzzTarget PermissionsTarget()
    {
        // With two dollar signs only double braces insert a value, so the single outer braces
        // remain part of the JSON.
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
        // The file system promises no order for GetFiles. Sorting by ordinal keeps the seed list
        // the same on each machine, which replaying an input from its seed and index depends on.
        var seeds = Directory.GetFiles(Path.Combine(contentRoot, "remote-config"), "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        return new FuzzTarget(RemoteConfigReader, seeds, InputKind.Json, (bytes, context) =>
        {
            var config = RuntimeConfig.FromJson(Encoding.UTF8.GetString(bytes), "fuzz", ConfigOrigin.Remote);
            // Each key goes through each typed getter whatever its value really is, so failed
            // conversions are covered too. A FormatException from a getter counts as a refusal
            // just like one from the parsing.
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
                // The kind is checked because GetString throws on numbers, lists and objects.
                if (property.Name.StartsWith("ModelDB_", StringComparison.Ordinal) && property.Value.ValueKind == JsonValueKind.String)
                {
                    // GetString undoes the outer escaping: a property value written as
                    // "[{\"a\":1}]" becomes the seed [{"a":1}], which is the text the catalogue
                    // reader is given.
                    seeds.Add(Encoding.UTF8.GetBytes(property.Value.GetString()!));
                }
            }
        }

        return new FuzzTarget(CatalogueReader, seeds, InputKind.Json, (bytes, context) =>
        {
            // Furniture is built from each entry so that its constructor is covered as well. A
            // null itemID is a known refusal; a null for any other parameter is reported as
            // unexpected.
            foreach (var entry in RemoteConfigModelDb.FromJson(Encoding.UTF8.GetString(bytes)))
            {
                _ = new Furniture(entry.ItemId, entry.ColorId, entry.CategoryId, entry.Name);
            }

            return FuzzOutcome.Accepted;
        }, e => e is Newtonsoft.Json.JsonException or FormatException || e is ArgumentNullException { ParamName: "itemID" });
    }

    private static FuzzTarget AssetCatalogTarget(string contentRoot)
    {
        // A delegate is used instead of MethodInfo.Invoke, which would wrap what the reader throws
        // in a TargetInvocationException, and the predicate below would then no longer see the
        // InvalidDataException.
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
        // Between them the scripts hold comments, blank lines, doubled spaces, exponents such as
        // 1.5e2 and 3E1, times with a leading plus and names with an index in brackets, so
        // mutations start close to each of these forms.
        string[] scripts =
        [
            "# try-on: add a piece and place it\n0.5 tap-ui AddFurnitureButton\n1.2 drag 270 800 270 400 0.4\n2 tap 140 520\n2.5 key Enter\n3 capture shot.png\n3.5 quit\n",
            "0 key W 1.5\n0.2 key LeftArrow\n1 drag-ui Joystick 40 -60 0.8\n1.5 type Sofa  with two  spaces\n2 dump screen.json\n2.1 key Digit2 0.05\n4 quit # done\n",
            "0.001 key escape 0\n1 tap-ui Search\n1 type Bed\n\n   # comment only\n10 tap 1.5e2 3E1\n",
            "+0.5 wait menuButtons[0] input 30\n+0 tap-ui menuButtons[0]\n+0.2 wait-log 10 User confirmed placement\n+0 wheel 270 480 -2\n5 wait piece[1] 2\n+0 tap-ui piece[1]\n+.5 wait noticeText\n+0.5 quit\n",
        ];
        return new FuzzTarget(InputScriptReader, [.. scripts.Select(Encoding.UTF8.GetBytes)], InputKind.Text, (bytes, context) =>
        {
            // The script is only parsed and its commands are not run, so the quit in a seed has no
            // effect on the fuzz run.
            _ = InputScript.Parse(Encoding.UTF8.GetString(bytes)).Commands.Count;
            return FuzzOutcome.Accepted;
        }, e => e is InputScriptException);
    }

    private static FuzzTarget ModelsTarget(string contentRoot)
    {
        // The return type can be given as object because delegates accept a method returning a
        // more derived reference type; the engine's internal model type need not be named. A
        // changed parameter list makes CreateDelegate throw while the target is built, before any
        // input is tried.
        var read = EngineType("Kavrin.Engine.Assets.GlbReader").GetMethod("Read", BindingFlags.Public | BindingFlags.Static)!
            .CreateDelegate<Func<byte[], string, string, object>>();
        // Only the first four by name are used, so adding a model that sorts before them changes
        // the seeds, and with them what an earlier index reproduces.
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
        // The ordinal sort also settles ties further down: OrderBy is stable, so files of equal
        // length stay in name order and the same two are picked each time.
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

    private static FuzzTarget RoomTarget()
    {
        // written by the planner's own writer: a room as the planner leaves it, an L with hidden pieces and
        // one kept before sizes were, a room at the far edge of the bounds, and many corners with a byte-order mark
        static RoomPiece Piece(string id, float x, float z, float yaw, bool hidden, bool sized) =>
            new(id, new Vector3(x, 0f, z), yaw, hidden, sized ? new Vector3(0.8f, 0.9f, 0.6f) : null);
        // In the last seed the corners lie on a circle of radius 5, and the pieces cover the four
        // mixes of hidden and sized: 0 is hidden with a size, 1 shown without, 2 shown with, 3
        // hidden without. A piece without a size has null there.
        byte[][] seeds =
        [
            RoomFileWriter.ToBytes(new RoomFile(
                [new(-2.2f, 0f, -1.9f), new(2.2f, 0f, -1.9f), new(2.2f, 0f, 1.9f), new(-2.2f, 0f, 1.9f)],
                [Piece("Sofa02_Blue", -1f, -1.1f, 90f, false, true), Piece("Chair01_Borrow", 1.5f, 1f, 0f, false, true)])),
            RoomFileWriter.ToBytes(new RoomFile(
                [new(0f, 0f, 0f), new(4f, 0f, 0f), new(4f, 0f, 2f), new(2f, 0f, 2f), new(2f, 0f, 4f), new(0f, 0f, 4f)],
                [Piece("Bed01_Grey", 1f, 1f, 180f, true, true), Piece("Gone01_Grey", 3f, 1f, 45.5f, false, false), Piece("Table01_Borrow", 1f, 3f, 359.99f, true, false)])),
            RoomFileWriter.ToBytes(new RoomFile(
                [new(-999.99f, 0f, -1000f), new(1000f, 0f, -999.99f), new(999.99f, 0f, 1000f), new(-1000f, 0f, 999.99f)],
                [Piece("Nightstand01_White", 999.5f, -999.5f, -720f, false, true)])),
            [0xEF, 0xBB, 0xBF, .. RoomFileWriter.ToBytes(new RoomFile(
                [.. Enumerable.Range(0, 40).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 40f) * 5f, 0f, MathF.Sin(i * MathF.Tau / 40f) * 5f))],
                [.. Enumerable.Range(0, 30).Select(i => Piece($"Chair0{1 + (i % 5)}_Borrow", i * 0.1f, -i * 0.1f, i * 12f, i % 3 == 0, i % 2 == 0))]))],
        ];
        // The reader answers with a status, so no exception is a refusal here. The checks below
        // rely on that: each throws when an accepted room breaks a rule, and the run reports it as
        // unexpected.
        return new FuzzTarget(RoomReader, seeds, InputKind.Room, (bytes, context) =>
        {
            var result = RoomFileReader.Read(bytes);
            if (result.Status != RoomReadStatus.Read)
            {
                return FuzzOutcome.Refused;
            }

            // a room taken is one the planner can stand on and write back unchanged
            var room = result.Room!;
            // The floor test is exact on purpose, since the room mutations lift a corner by as
            // little as 0.000001. A coordinate that equals the bound is still allowed.
            if (room.Corners.Any(c => c.Y != 0f || MathF.Abs(c.X) > RoomFileReader.MaxCoordinate || MathF.Abs(c.Z) > RoomFileReader.MaxCoordinate))
            {
                throw new InvalidOperationException("a room was taken with a corner off the floor or out of bounds");
            }

            if (RingCrossing.CrossesItself([.. room.Corners]))
            {
                throw new InvalidOperationException("a room was taken whose walls cross");
            }

            // Writes the accepted room and reads it back, which catches a value that changes on
            // its way through the text and a room the writer produces but the reader refuses. The
            // status is tested first, so Room is compared only after a successful read.
            var again = RoomFileReader.Read(RoomFileWriter.ToBytes(room));
            if (again.Status != RoomReadStatus.Read || !again.Room!.SameAs(room))
            {
                throw new InvalidOperationException($"a room taken does not read back as itself once written: {again.Status} {again.Problem}");
            }

            return FuzzOutcome.Accepted;
        }, _ => false);
    }

    /// <summary>
    /// RuntimeConfig is only the public way into the engine's assembly. With throwOnError a renamed
    /// or moved type fails here, with its name in the message, and not later as a null.
    /// </summary>
    private static Type EngineType(string name) =>
        typeof(RuntimeConfig).Assembly.GetType(name, throwOnError: true)!;
}
