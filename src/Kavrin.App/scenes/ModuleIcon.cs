namespace Kavrin.App.Scenes;

/// <summary>The drawn icons of the modules' buttons.</summary>
public enum ModuleIcon
{
    None,
    Plus,
    Camera,
    Check,
    Bin,
}
