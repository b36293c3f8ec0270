using Kavrin.Engine.Scenes;

namespace Kavrin.App.Scenes;

/// <summary>Registers the app's scenes by name; each is built in code when it loads.</summary>
public static class AppScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneNames.Entry, EntryScene.Build);
        scenes.Register(SceneNames.CameraPermission, CameraPermissionScene.Build);
        scenes.Register(SceneNames.ARModule, ARModuleScene.Build);
        // module scopes chain to the AR scene's, so they see its bindings and signals
        scenes.Register(SceneNames.Module1, Module1Scene.Build, parentScene: SceneNames.ARModule);
        scenes.Register(SceneNames.Module2, Module2Scene.Build, parentScene: SceneNames.ARModule);
    }
}
