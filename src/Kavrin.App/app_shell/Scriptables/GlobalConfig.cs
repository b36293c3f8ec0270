using System.Text.Json.Serialization;
using Kavrin.Engine.Core;

namespace Scriptables;

/// <summary>The packaged configuration asset read once at start from "Scriptables/Global Config".</summary>
public sealed class GlobalConfig
{
    public const string ResourcePath = "Scriptables/Global Config";

    public string ProjectTitle = "";
    public string BaseCDNUrl = "";
    public string RemoteConfigEnvProductionID = "";
    public string RemoteConfigEnvDevelopmentID = "";

    [JsonInclude]
    private Color baseColor = Color.White;

    [JsonInclude]
    private Color accentColor = Color.White;

    /// <summary>Tint of the selected catalogue category.</summary>
    [JsonIgnore]
    public Color BaseColor => baseColor;

    /// <summary>Tint of the categories that are not selected.</summary>
    [JsonIgnore]
    public Color AccentColor => accentColor;
}
