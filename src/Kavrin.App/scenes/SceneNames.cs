namespace Kavrin.App.Scenes;

/// <summary>The scenes of the app, by the names the flow loads them with.</summary>
public static class SceneNames
{
    public const string Entry = "Entry";
    public const string CameraPermission = "CameraPermission";
    public const string ARModule = "ARModule";
    public const string Module1 = "Module1";
    public const string Module2 = "Module2";
}
