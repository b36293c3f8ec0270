namespace Kavrin.Engine.RemoteConfig;

/// <summary>Where the values of a <see cref="RuntimeConfig"/> came from, from least to most current.</summary>
public enum ConfigOrigin
{
    /// <summary>Nothing was fetched or saved: every getter gives the caller's default.</summary>
    Default = 0,

    /// <summary>The last good fetch saved in the data folder, used because the source could not be reached.</summary>
    Cached = 1,

    /// <summary>Fetched from the source just now.</summary>
    Remote = 2,
}
