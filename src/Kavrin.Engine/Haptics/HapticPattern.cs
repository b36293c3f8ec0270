/*
 * Turns each preset into a fixed pulse list and renders it as log text; as a record it compares
 * `Pulses` by array reference, so two results of `Of` are unequal.
 */
namespace Kavrin.Engine.Haptics;

/// <summary>A preset as pulses of (seconds, amplitude 0..1); a zero amplitude is a pause.</summary>
public sealed record HapticPattern(HapticPreset Preset, (float Seconds, float Amplitude)[] Pulses)
{
    /// <summary>
    /// The default arm serves `HeavyImpact` and undefined values with one full pulse of 50 ms.
    /// </summary>
    public static HapticPattern Of(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => new(preset, [(0.02f, 0.3f)]),
        HapticPreset.Success => new(preset, [(0.04f, 0.5f), (0.06f, 0f), (0.08f, 1f)]),
        HapticPreset.Warning => new(preset, [(0.08f, 1f), (0.1f, 0f), (0.04f, 0.5f)]),
        HapticPreset.Failure => new(preset, [(0.04f, 0.5f), (0.05f, 0f), (0.04f, 0.7f), (0.05f, 0f), (0.1f, 1f)]),
        HapticPreset.LightImpact => new(preset, [(0.03f, 0.35f)]),
        HapticPreset.MediumImpact => new(preset, [(0.04f, 0.65f)]),
        _ => new(preset, [(0.05f, 1f)]),
    };

    /// <summary>
    /// Success gives "Success [40 ms at 0.5, pause 60 ms, 80 ms at 1]".
    /// </summary>
    public override string ToString() =>
        $"{Preset} [{string.Join(", ", Pulses.Select(p => p.Amplitude == 0f ? $"pause {p.Seconds * 1000:0} ms" : $"{p.Seconds * 1000:0} ms at {p.Amplitude:0.##}"))}]";
}
