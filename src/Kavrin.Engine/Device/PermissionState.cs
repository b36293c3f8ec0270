namespace Kavrin.Engine.Device;

/// <summary>What the user has answered for a permission.</summary>
public enum PermissionState
{
    /// <summary>Never asked: a request shows the dialog.</summary>
    NotAsked,
    Granted,

    /// <summary>Refused; a new request shows the dialog again.</summary>
    Denied,

    /// <summary>Refused for good: requests show no dialog, only the settings page can grant it.</summary>
    DeniedPermanently,
}
