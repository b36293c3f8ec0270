using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using AR.Core;
using AR.Models;
using AR.Signals;
using AR.Visuals;
using Kavrin.App.MyPieces;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;
using Kavrin.Engine.RemoteConfig;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;
using Models;
using Scriptables;
using Services;
using Tools;
using WebFunctions;
using static Models.Enums;

namespace Base;

/// <summary>
/// What both module controllers share: the catalogue fetched into one process-wide list, the content cache
/// cleared when the content version changes, and a catalogue piece loaded, dressed and handed to the AR
/// module, moved again or recoloured. A placement that is cancelled only ever drops what it started.
/// </summary>
public abstract class BaseModuleAPI : Behaviour
{
    public const string CacheVersionKey = "CacheVersion";
    public const string CataloguePart1Key = "ModelDB_part1";
    public const string CataloguePart2Key = "ModelDB_part2";

    public const float NoticeFadeSeconds = 0.5f;
    public const float NoticeHoldSeconds = 3f;

    private static List<Furniture>? _fetchedFurnitureList;

    // the ItemIDs in the list, so a duplicate is found without walking it
    private static readonly HashSet<string> _fetchedIds = new(StringComparer.Ordinal);

    /// <summary>A fadeable notice shown when a load fails.</summary>
    public PanelGroup? errorToast;

    public ScreenshotCaptureService? screenshotCaptureService;

    private ARObjectModel? _currentObject;
    private RunningPlacement _running = RunningPlacement.None;
    private int _pick;

    // how much of each of the pick's four files has arrived (0-2 the textures, 3 the model)
    private readonly float[] _downloadShares = new float[4];
    private string? _colorWhileLoading;

    [Inject]
    public ARModuleApi ARModuleApi { get; set; } = null!;

    [Inject]
    public GlobalConfig GlobalConfig { get; set; } = null!;

    [Inject]
    public ICoroutineService CoroutineService { get; set; } = null!;

    [Inject]
    private SignalBus _signalBus = null!;

    /// <summary>Raised when a model or texture load of a picked piece fails.</summary>
    public event Action? LoadError;

    /// <summary>Raised when the whole catalogue has been read.</summary>
    public event Action? ConfigsReady;

    /// <summary>Share (0..1) of a picked piece that has downloaded; only raised while bytes come from a content store.</summary>
    public event Action<float>? DownloadProgress;

    /// <summary>The catalogue in fetch order; null until the first append.</summary>
    public static IReadOnlyList<Furniture>? FetchedFurnitureList => _fetchedFurnitureList;

    /// <summary>The object most recently created by <see cref="PlaceObject(string)"/>.</summary>
    public ARObjectModel? CurrentObject => _currentObject;

    /// <summary>Whether a picked piece is still loading and has not reached the AR module yet.</summary>
    public bool IsPickLoading => _running.Kind == PlacementKind.Loading;

    /// <summary>The piece being placed or moved now, once it is in the AR module.</summary>
    public ARObjectModel? PlacingObject => _running.Model;

    /// <summary>The piece placed before that is being moved now, and where it stood when it was lifted; false when none is.</summary>
    public bool TryGetMovedPiece([NotNullWhen(true)] out ARObjectModel? model, out Vector3 position, out Quaternion rotation)
    {
        var running = _running;
        model = running.Kind == PlacementKind.Moving && running.Model != null ? running.Model : null;
        position = running.Position;
        rotation = running.Rotation;
        return model is not null;
    }

    /// <summary>Hands a piece placed before to the AR module again, to be moved; a cancel puts it back.</summary>
    public void PlaceObject(ARObjectModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        CancelPlacement();
        var instance = model.InstanceTransform;
        _running = instance != null
            ? RunningPlacement.Moving(model, instance.Position, instance.Rotation)
            : RunningPlacement.Moving(model, model.WorldPosition, model.WorldRotation);
        ARModuleApi.SetupARObject(model);
    }

    /// <summary>
    /// Loads the three textures and the model of the catalogue item <paramref name="id"/>, all at once,
    /// and hands a new object to the AR module; completes with it, or with null when a load failed or the
    /// pick was cancelled on the way.
    /// </summary>
    public async Task<ARObjectModel?> PlaceObject(string id)
    {
        CancelPlacement();
        var pick = ++_pick;
        _running = RunningPlacement.Loading;
        _colorWhileLoading = null;

        ARModuleApi.ActivateModelPrepare();
        var arObject = await LoadObject(id, () => StillPicking(pick), pick: true);
        if (arObject is null)
        {
            EndPick(pick);
            return null;
        }

        _currentObject = arObject;
        _running = RunningPlacement.NewPiece(arObject);
        ARModuleApi.SetupARObject(arObject);

        // a colour picked while the piece was loading is its colour now
        if (_colorWhileLoading is { } color)
        {
            _colorWhileLoading = null;
            RecolorCurrentObject(color);
        }

        return arObject;
    }

    /// <summary>
    /// Loads the catalogue item <paramref name="id"/> as <see cref="PlaceObject(string)"/> does, but places
    /// nothing: the new object is dressed and measured at the origin, not handed to the AR module and not
    /// registered, and the running placement is left alone. Null when a load failed or this object went.
    /// </summary>
    public async Task<ARObjectModel?> LoadPlacedObject(string id)
    {
        var arObject = await LoadObject(id, () => !IsDestroyed, pick: false);
        if (arObject is null)
        {
            return null;
        }

        if (IsDestroyed)
        {
            Destroy(arObject.GameObject);
            return null;
        }

        // measured as a placement measures a new piece: set up under a carrier at the origin, unturned
        var carrier = new GameObject(World, "Restore Root");
        arObject.InitialSetup(carrier.Transform, false);
        arObject.InstanceTransform!.SetParent(null, worldPositionStays: true);
        Destroy(carrier);
        return arObject;
    }

    /// <summary>
    /// The shared loads of a new piece: its three textures and its model all at once, each decoded on a worker
    /// and handed over in the frame it completes; <paramref name="pick"/> is a user's pick, whose progress and
    /// load errors are reported. A failure is reported for the first of them that failed, in that order.
    /// </summary>
    private async Task<ARObjectModel?> LoadObject(string id, Func<bool> stillWanted, bool pick)
    {
        if (Find(id) is not { } furniture)
        {
            return null;
        }

        var current = _pick;
        if (pick)
        {
            Array.Clear(_downloadShares);
        }

        if (furniture.Category == FurnitureCategory.MyPieces)
        {
            return await LoadOwnObject(id, furniture, stillWanted, pick, current);
        }

        var textures = furniture.TexturesSourceBase;
        string diffuseID = textures[(int)FurnitureTextureType.Diffuse], normalID = textures[(int)FurnitureTextureType.Normal];
        string metalID = textures[(int)FurnitureTextureType.MetallicSmoothness], geometryID = furniture.ModelSourceBase;
        var albedoLoad = AddressablesLoader.GetTextureById(diffuseID, pick ? p => ReportDownload(current, 0, p) : null);
        var normalLoad = AddressablesLoader.GetTextureById(normalID, pick ? p => ReportDownload(current, 1, p) : null);
        var metalLoad = AddressablesLoader.GetTextureById(metalID, pick ? p => ReportDownload(current, 2, p) : null);
        var modelLoad = AddressablesLoader.GetGeometryById(geometryID, pick ? p => ReportDownload(current, 3, p) : null);
        Texture2D albedo, normal, metal;
        ModelTemplate model;
        try
        {
            albedo = await albedoLoad;
            normal = await normalLoad;
            metal = await metalLoad;
            model = await modelLoad;
        }
        catch (Exception e)
        {
            FailLoad(e, raiseLoadError: pick);
            return null;
        }

        if (!stillWanted())
        {
            return null;
        }

        return NewPiece(model, id, new AddressableAssets(geometryID, diffuseID, normalID, metalID), (appearance, root) =>
        {
            appearance.SetupRenderers(albedo, normal, metal);

            // a catalogue that does not give the size learns it here, so the cards show it from now on
            furniture.Size ??= PieceMeasure.Of(appearance, root);
        });
    }

    /// <summary>A piece of the user's own: its model only, dressed in the materials its file gives.</summary>
    private async Task<ARObjectModel?> LoadOwnObject(string id, Furniture furniture, Func<bool> stillWanted, bool pick, int current)
    {
        var geometryID = furniture.ModelSourceBase;
        ModelTemplate model;
        try
        {
            model = await AddressablesLoader.GetGeometryById(geometryID, pick ? p => ReportDownload(current, 3, p) : null);
        }
        catch (Exception e)
        {
            FailLoad(e, raiseLoadError: pick);
            return null;
        }

        if (!stillWanted())
        {
            return null;
        }

        return NewPiece(model, id, new AddressableAssets(geometryID, "", "", ""), (appearance, _) => appearance.SetupOwnMaterials());
    }

    // a copy of the model at true scale, dressed, and made a placeable piece of the catalogue item id
    private ARObjectModel NewPiece(ModelTemplate model, string id, AddressableAssets assets, Action<ObjectAppearance, Transform> dress)
    {
        var copy = model.Instantiate(World, Guid.NewGuid().ToString("D"));
        copy.Transform.LocalScale = Vector3.One;
        var arObject = copy.AddComponent<ARObjectModel>();
        var appearance = copy.AddComponent<ObjectAppearance>();
        dress(appearance, copy.Transform);
        arObject.Init(id, copy, appearance, ARObjectModel.ARObjectType.Furniture);
        arObject.AddressableAssets = assets;
        return arObject;
    }

    /// <summary>
    /// Gives the piece being placed (else the AR module's current object, else the last created one) the
    /// textures of the catalogue item <paramref name="id"/>. A failed load leaves it as it was.
    /// </summary>
    public void RecolorCurrentObject(string? id)
    {
        if (IsPickLoading)
        {
            _colorWhileLoading = id;
            return;
        }

        var target = PlacingObject ?? ARModuleApi.CurrentARObject ?? _currentObject;
        if (target != null)
        {
            _ = Recolor(target, id, showLoader: true);
        }
    }

    /// <summary>
    /// Gives a piece standing in the room the textures of the catalogue item <paramref name="id"/>, as it stands
    /// (no loading marker, shown or hidden as it is); a failed load leaves it as it was.
    /// </summary>
    public Task RecolorObject(ARObjectModel target, string? id)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Recolor(target, id, showLoader: false);
    }

    private async Task Recolor(ARObjectModel target, string? id, bool showLoader)
    {
        // an own piece has no other colours: its one dot is the material it wears
        if (Find(id) is { Category: FurnitureCategory.MyPieces })
        {
            return;
        }

        // the loader hides the AR module's current piece until the textures are in, and shows it then
        var promise = new Promise();
        if (showLoader)
        {
            ARModuleApi.ActivateLoader(promise);
        }

        try
        {
            string diffuseID = "", normalID = "", metalID = "";
            var albedo = await LoadTextureTask(id, FurnitureTextureType.Diffuse, 0f, a => diffuseID = a, -1);
            var normal = albedo is null ? null : await LoadTextureTask(id, FurnitureTextureType.Normal, 0f, a => normalID = a, -1);
            var metal = normal is null ? null : await LoadTextureTask(id, FurnitureTextureType.MetallicSmoothness, 0f, a => metalID = a, -1);
            if (albedo is null || normal is null || metal is null || target == null || target.Appearance is not { } appearance)
            {
                return;
            }

            appearance.ChangeTextures(albedo, normal, metal);
            target.UpdateTextures(diffuseID, normalID, metalID);
        }
        finally
        {
            // settled on every road, so the hidden object and the loading marker always come back
            promise.Resolve();
        }
    }

    /// <summary>
    /// Cancels what the running placement started, and only that: a piece still loading never reaches the
    /// AR module, a new piece is removed, and a piece placed before goes back where it stood.
    /// </summary>
    public void CancelPlacement()
    {
        var running = _running;
        _running = RunningPlacement.None;
        switch (running.Kind)
        {
            case PlacementKind.Loading:
                _pick++;
                ARModuleApi.CancelPreparation();
                break;
            case PlacementKind.NewPiece:
                ARModuleApi.CancelPlacementAndDelete();
                break;
            case PlacementKind.Moving when running.Model != null:
                ARModuleApi.CancelMove(running.Model, running.Position, running.Rotation);
                break;
        }
    }

    /// <summary>
    /// Ends the move of a piece placed before without putting it back into the registry: it stands where it
    /// was lifted from, deselected, for its owner to keep aside. False, with nothing done, when no piece is moved.
    /// </summary>
    public bool SetAsideMovedPiece([NotNullWhen(true)] out ARObjectModel? model)
    {
        if (!TryGetMovedPiece(out model, out var position, out var rotation))
        {
            return false;
        }

        _running = RunningPlacement.None;
        ARModuleApi.CancelMove(model, position, rotation, register: false);
        return true;
    }

    /// <summary>Deletes the piece being placed or moved; a piece still loading is only cancelled.</summary>
    public void DeletePlacingObject()
    {
        if (_running.Kind == PlacementKind.Loading)
        {
            CancelPlacement();
            return;
        }

        _running = RunningPlacement.None;
        ARModuleApi.CancelPlacementAndDelete();
    }

    /// <summary>Tests start from an empty catalogue; the app itself never forgets it.</summary>
    internal static void ForgetCatalogue()
    {
        _fetchedFurnitureList = null;
        _fetchedIds.Clear();
    }

    /// <summary>Writes the fetch's attributes once, on a worker at start-up, so that a module's first fetch does not pay for it in a frame.</summary>
    public static void PrepareFetch() => Kavrin.Engine.RemoteConfig.RemoteConfigService.PrepareAttributes(new UserAttributes(), new AppAttributes());

    protected override void Awake()
    {
        ConfigsReady += OnConfigsReady;
        var remoteConfig = World.RemoteConfig;
        remoteConfig.FetchCompleted += ApplyRemoteConfig;
        remoteConfig.SetEnvironmentID(GlobalConfig.RemoteConfigEnvDevelopmentID);
        _ = remoteConfig.FetchConfigsAsync(new UserAttributes(), new AppAttributes());
        _signalBus.Subscribe<ARModuleObjectPlacedSignal>(OnObjectPlaced);
    }

    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    protected override void OnDestroy()
    {
        World.RemoteConfig.FetchCompleted -= ApplyRemoteConfig;

        // the AR scene's signals may have ended with its scope already
        if (_signalBus.IsDeclared<ARModuleObjectPlacedSignal>())
        {
            _signalBus.TryUnsubscribe<ARModuleObjectPlacedSignal>(OnObjectPlaced);
        }
    }

    protected virtual void OnConfigsReady()
    {
    }

    private void OnObjectPlaced(ARModuleObjectPlacedSignal signal) => _running = RunningPlacement.None;

    private bool StillPicking(int pick) => pick == _pick && !IsDestroyed;

    private void EndPick(int pick)
    {
        if (pick == _pick && _running.Kind == PlacementKind.Loading)
        {
            _running = RunningPlacement.None;
        }
    }

    private void ApplyRemoteConfig(ConfigResponse response)
    {
        var remoteConfig = World.RemoteConfig;
        remoteConfig.FetchCompleted -= ApplyRemoteConfig;
        switch (response.RequestOrigin)
        {
            case ConfigOrigin.Remote:
                Log.Info("Remote Values changed");
                break;
            case ConfigOrigin.Cached:
                Log.Info("Cached values loaded");
                break;
            default:
                Log.Info("Default values will be returned");
                break;
        }

        string cacheVersion;
        try
        {
            cacheVersion = remoteConfig.AppConfig.GetString(CacheVersionKey, "");
        }
        catch (Exception e)
        {
            Log.Error("Something wrong with fetched CacheVersion from RemoteConfig: " + e.Message);
            return;
        }

        if (World.Preferences.GetString(CacheVersionKey, "") != cacheVersion)
        {
            try
            {
                var downloader = Downloader.Instance ?? throw new InvalidOperationException("no content cache is set up in this scene");
                downloader.ClearCache();
            }
            catch (Exception e)
            {
                Log.Error("Unhandled error while clearing the content cache: " + e.Message);
                return;
            }

            World.Preferences.SetString(CacheVersionKey, cacheVersion);
        }

        try
        {
            AppendFetchedFurnitureList(remoteConfig.AppConfig.GetJson(CataloguePart1Key, "{}"));
            AppendFetchedFurnitureList(remoteConfig.AppConfig.GetJson(CataloguePart2Key, "{}"));
        }
        catch (Exception e)
        {
            Log.Error("Something wrong with fetched DB from RemoteConfig: " + e.Message);
            return;
        }

        // the user's own pieces join the catalogue with it, from their list in the data folder
        var shelf = OwnPieceShelf.Read(World.DataDirectory);
        foreach (var problem in shelf.Problems)
        {
            Log.Warning(problem);
        }

        AppendOwnPieces(shelf.Pieces);

        ConfigsReady?.Invoke();
    }

    /// <summary>Reads a sample part as a fetched one is read, on a worker at start-up, so that the first fetch does not pay the reader's first use in a frame.</summary>
    public static void PrepareCatalogue(string sample)
    {
        foreach (var entry in RemoteConfigModelDb.FromJson(sample))
        {
            _ = new Furniture(entry.ItemId, entry.ColorId, entry.CategoryId, entry.Name) { Size = PieceSize.FromEntry(entry.Size) };
        }
    }

    /// <summary>Appends the entries of one catalogue part that the list does not hold yet; a bad entry stops the part there.</summary>
    internal static void AppendFetchedFurnitureList(string json)
    {
        var entries = RemoteConfigModelDb.FromJson(json);
        _fetchedFurnitureList ??= [];
        foreach (var entry in entries)
        {
            // built before the duplicate test, so a duplicate with a category nobody knows still fails
            var furniture = new Furniture(entry.ItemId, entry.ColorId, entry.CategoryId, entry.Name) { Size = PieceSize.FromEntry(entry.Size) };
            if (_fetchedIds.Add(furniture.ItemID))
            {
                _fetchedFurnitureList.Add(furniture);
            }
        }
    }

    /// <summary>Adds the user's own pieces the list does not hold yet, each in its one colour, its own material.</summary>
    internal static void AppendOwnPieces(IEnumerable<OwnPiece> pieces)
    {
        _fetchedFurnitureList ??= [];
        foreach (var piece in pieces)
        {
            if (_fetchedIds.Add(piece.ItemID))
            {
                _fetchedFurnitureList.Add(new Furniture(piece.ItemID, OwnPiece.OwnColor, nameof(FurnitureCategory.MyPieces), piece.Name));
            }
        }
    }

    /// <summary>Takes an item off the catalogue (a removed own piece); false when it was not on it.</summary>
    internal static bool ForgetItem(string id)
    {
        if (_fetchedFurnitureList is null || !_fetchedIds.Remove(id))
        {
            return false;
        }

        _fetchedFurnitureList.RemoveAll(f => string.Equals(f.ItemID, id, StringComparison.Ordinal));
        return true;
    }

    private static Furniture? Find(string? id) =>
        _fetchedFurnitureList?.Find(f => string.Equals(f.ItemID, id, StringComparison.Ordinal));

    /// <param name="step">Which of the pick's four loads this is (0-2 textures, 3 the model), or -1 for a recolour.</param>
    private async Task<Texture2D?> LoadTextureTask(string? id, FurnitureTextureType type, float currentProgress, Action<string>? addressableID, int step)
    {
        if (Find(id) is not { } furniture)
        {
            return null;
        }

        try
        {
            var address = furniture.TexturesSourceBase[(int)type];
            addressableID?.Invoke(address);
            var pick = _pick;
            return await AddressablesLoader.GetTextureById(address, step >= 0 ? p => ReportDownload(pick, step, p) : null);
        }
        catch (Exception e)
        {
            // a recolour or a restored piece that fails leaves the placement as it was: the notice shows, nothing is cancelled
            FailLoad(e, raiseLoadError: step >= 0);
            return null;
        }
    }

    private void ReportDownload(int pick, int step, float share)
    {
        // a cancelled pick's download may run on, but it is no longer the user's; the four loads run at
        // once, each a quarter of the bar, and a file already on the device reports nothing
        if (pick == _pick && IsPickLoading && float.IsFinite(share))
        {
            _downloadShares[step] = Math.Clamp(share, 0f, 1f);
            DownloadProgress?.Invoke((_downloadShares[0] + _downloadShares[1] + _downloadShares[2] + _downloadShares[3]) / 4f);
        }
    }

    private void FailLoad(Exception error, bool raiseLoadError)
    {
        if (raiseLoadError)
        {
            LoadError?.Invoke();
        }

        ShowErrorNotice(error);
        Log.Error(error.Message);
    }

    private void ShowErrorNotice(Exception error)
    {
        if (errorToast is { } toast && toast != null)
        {
            // the notice says why where the content store is the reason
            if (toast.GetComponent<NoticePresenter>()?.message is { } text)
            {
                text.Value = LoadFailureText.For(error);
            }

            NoticePresenter.Flash(toast, NoticeFadeSeconds, NoticeHoldSeconds);
        }
    }

    public sealed record UserAttributes;

    public sealed record AppAttributes;
}
