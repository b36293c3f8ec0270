namespace Kavrin.Engine.RemoteConfig;

/// <summary>How a config fetch ended.</summary>
public enum ConfigRequestStatus
{
    /// <summary>No fetch has been asked for yet.</summary>
    None,

    /// <summary>The fetch was not sent (its attributes could not be written); the config in use was left as it was.</summary>
    Failed,

    /// <summary>A config was put in use: the fetched one, or - when the source failed - the saved one or the empty one.</summary>
    Success,

    /// <summary>A fetch is on its way.</summary>
    Pending,
}
