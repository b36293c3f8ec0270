using System.Collections;
using Kavrin.App.Scenes;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.RemoteConfig;
using Kavrin.Engine.Routines;
using Kavrin.Engine.Scenes;
using Scriptables;

namespace Entry;

/// <summary>The entry scene's controller: starts the app, shows onboarding or menu, and records the module picked.</summary>
public sealed class AppLoader : Behaviour
{
    public MainMenuView? mainMenuView;

    [Inject]
    private GlobalConfig _globalConfig = null!;

    public static AppLoader? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    /// <summary>1 for the furniture try-on, 2 for the room planner; 0 until the first pick.</summary>
    public int RequestedModule { get; private set; }

    public void MenuButtonClicked(int index)
    {
        mainMenuView!.SetMenuOptions(false, () =>
        {
            RequestedModule = index;
            World.Scenes.LoadScene(SceneNames.CameraPermission, LoadSceneMode.Single);
        });
    }

    protected override void Awake()
    {
        // each visit to the entry scene brings a new loader; the one kept from the last visit steps aside
        if (Instance != null && !ReferenceEquals(Instance, this) && ReferenceEquals(Instance.World, World))
        {
            Destroy(Instance.GameObject);
        }

        Instance = this;
        // RequestedModule must stay readable in the scenes that follow
        DontDestroyOnLoad(GameObject);
        UseContentStore();
        Tools.AddressablesLoader.InitAddressables();
    }

    protected override void OnEnable()
    {
        if (mainMenuView != null)
        {
            mainMenuView.MenuButtonClicked += MenuButtonClicked;
        }
    }

    protected override void OnDisable()
    {
        if (mainMenuView != null)
        {
            mainMenuView.MenuButtonClicked -= MenuButtonClicked;
        }
    }

    protected override void Start() => StartRoutine(StartFlow());

    // the store is chosen once, before the asset system starts; a later visit to the entry scene finds it running
    private void UseContentStore()
    {
        var assets = World.Assets;
        if (assets.IsInitialized)
        {
            return;
        }

        // a whole store (catalogue and files) from the command line or the settings, else the packaged catalogue
        // with BaseCDNUrl, if set, serving the files that are not packaged
        var store = Kavrin.App.Settings.ContentStoreSetting.ForRun(World, out var problem);
        if (problem is not null)
        {
            Log.Warning(problem + "; the packaged content is used");
        }

        if (store is not null)
        {
            UseStore(store);
            return;
        }

        var address = _globalConfig.BaseCDNUrl;
        if (string.IsNullOrWhiteSpace(address))
        {
            return;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https") || url.Host.Length == 0)
        {
            Log.Warning($"The content store address \"{address}\" is not an http or https address; only packaged content is used");
            return;
        }

        if (url.Equals(assets.RemoteBaseUrl))
        {
            return;
        }

        try
        {
            assets.RemoteBaseUrl = url;
        }
        catch (InvalidOperationException)
        {
            // the asset system was started before this loader woke and keeps what it has
            return;
        }

        Log.Info($"Pieces that are not packaged come from the content store at {url}");
    }

    private void UseStore(Uri store)
    {
        try
        {
            World.Assets.RemoteBaseUrl = Kavrin.App.Settings.ContentStoreSetting.AssetsOf(store);
        }
        catch (InvalidOperationException)
        {
            return;
        }

        World.RemoteConfig.Source = new HttpConfigSource(Kavrin.App.Settings.ContentStoreSetting.ConfigOf(store))
        {
            DataDirectory = World.DataDirectory,
            Traffic = World.Assets.StoreTraffic,
        };
        Log.Info($"Content store: the catalogue and the pieces that are not packaged come from {store}");
    }

    private IEnumerator StartFlow()
    {
        var value = World.Preferences.GetInt(MainMenuView.OnboardingCompletedKey, 0);
        yield return new WaitForSeconds(1f);
        mainMenuView?.ActivateOnboarding(value == 1);
    }
}
