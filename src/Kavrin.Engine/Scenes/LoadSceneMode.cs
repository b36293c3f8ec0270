namespace Kavrin.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unloads every other loaded scene (survivors stay) and makes the new one active.</summary>
    Single,

    /// <summary>Adds the scene next to those already loaded.</summary>
    Additive,
}
