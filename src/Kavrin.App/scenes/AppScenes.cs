using Kavrin.Engine.Scenes;

namespace Kavrin.App.Scenes;

/// <summary>
/// Registers the app's scenes. Their contents arrive with their subsystems; until then each scene is
/// a named root so the scene flow can be walked.
/// </summary>
public static class AppScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneNames.Entry, ctx => ctx.CreateObject(SceneNames.Entry));
        scenes.Register(SceneNames.CameraPermission, ctx => ctx.CreateObject(SceneNames.CameraPermission));
        scenes.Register(SceneNames.ARModule, ctx => ctx.CreateObject(SceneNames.ARModule));
        scenes.Register(SceneNames.Module1, ctx => ctx.CreateObject(SceneNames.Module1), parentScene: SceneNames.ARModule);
        scenes.Register(SceneNames.Module2, ctx => ctx.CreateObject(SceneNames.Module2), parentScene: SceneNames.ARModule);
    }
}
