using System.Collections;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Kavrin.App.Scenes;

/// <summary>What a module scene does before its controller exists: takes over from the permission gate, and goes back to the menu.</summary>
public sealed class ModuleShell : Behaviour
{
    public Button? backButton;

    protected override void OnEnable() => backButton?.OnClick.AddListener(Back);

    protected override void OnDisable() => backButton?.OnClick.RemoveAllListeners();

    protected override void Start() => StartRoutine(ReleaseGate());

    private IEnumerator ReleaseGate()
    {
        // the gate unloads one frame after the module has started, as a module controller does
        yield return null;
        World.Scenes.UnloadScene(SceneNames.CameraPermission);
    }

    private void Back() => World.Scenes.LoadScene(SceneNames.Entry, LoadSceneMode.Single);
}
