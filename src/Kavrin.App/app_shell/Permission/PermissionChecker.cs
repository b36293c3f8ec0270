/*
 * Start runs StartFlow, which asks for the camera only for module 1 and loads any other module at
 * once. CheckPermission then either loads or shows the refusal panel, and it runs again when the
 * application resumes, so a permission granted in the settings page takes effect on return.
 * LoadMain is where both paths end.
 */
using System.Collections;
using Entry;
using Kavrin.App.Scenes;
using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Routines;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace AR;

/// <summary>
/// Stands between the menu and a module: for the try-on it asks for the camera and explains a refusal;
/// once allowed (or at once for the planner) it loads the AR scene and the module scene on top of itself.
/// </summary>
public sealed class PermissionChecker : Behaviour
{
    public const string CameraPermission = PermissionStore.Camera;

    public Button? settingButton;
    public Button? backButton;
    public GameObject? permissionPanel;

    /// <summary>
    /// Set once a load has begun and not cleared again, since the delayed check and a resume can
    /// both reach LoadMain and would otherwise add the scenes twice.
    /// </summary>
    private bool _isLoading;

    public void CheckPermission()
    {
        permissionPanel?.SetActive(false);
        if (World.Permissions.HasUserAuthorizedPermission(CameraPermission))
        {
            LoadMain();
        }
        else
        {
            permissionPanel?.SetActive(true);
        }
    }

    public void LoadMain()
    {
        if (_isLoading)
        {
            return;
        }

        var module = "Module" + RequestedModule;
        // Checked before the flag is set, so a refused request leaves a later call free to load.
        // With no AppLoader the number is 0 and the name looked up is "Module0".
        if (!World.Scenes.IsRegistered(module))
        {
            Log.Error($"There is no module {RequestedModule} to open");
            return;
        }

        _isLoading = true;
        World.Scenes.LoadScene(SceneNames.ARModule, LoadSceneMode.Additive);
        World.Scenes.LoadScene(module, LoadSceneMode.Additive);
    }

    protected override void OnEnable()
    {
        settingButton?.OnClick.AddListener(OpenSettings);
        backButton?.OnClick.AddListener(BackToMenu);
    }

    protected override void OnDisable()
    {
        settingButton?.OnClick.RemoveAllListeners();
        backButton?.OnClick.RemoveAllListeners();
    }

    protected override void Start() => StartRoutine(StartFlow());

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            CheckPermission();
        }
    }

    private static int RequestedModule => AppLoader.Instance?.RequestedModule ?? 0;

    private IEnumerator StartFlow()
    {
        if (RequestedModule == 1)
        {
            World.Permissions.RequestUserPermission(CameraPermission);
            // The request returns no answer here, so the result is read a second later; an answer
            // given after that is picked up only by a later check, such as the one on resume.
            yield return new WaitForSeconds(1f);
            CheckPermission();
        }
        else
        {
            LoadMain();
        }
    }

    private void OpenSettings()
    {
        Log.Info("OpenSettings");
        VantorNativeBindings.OpenSettings();
    }

    private void BackToMenu() => World.Scenes.LoadScene(SceneNames.Entry, LoadSceneMode.Single);
}
