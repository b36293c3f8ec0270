namespace Kavrin.Engine.Haptics;

/// <summary>Plays presets once initialised; <see cref="FallbackPreset"/> stands in where a device cannot play a clip.</summary>
public sealed class HapticController
{
    public bool IsInitialized { get; private set; }

    public HapticPreset FallbackPreset { get; set; } = HapticPreset.LightImpact;

    public void Init() => IsInitialized = true;
}
