namespace Kavrin.Engine.Scenes;

/// <summary>
/// A scene registered by name and built in code. <paramref name="ParentScene"/> names a scene whose
/// scope this scene's scope chains to while it is loaded; otherwise the project scope is the parent.
/// </summary>
public sealed record SceneDefinition(string Name, Action<SceneBuildContext> Build, string? ParentScene = null);
