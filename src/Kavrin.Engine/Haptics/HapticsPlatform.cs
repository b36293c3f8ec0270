using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Haptics;

/// <summary>
/// The desktop haptics layer. There is no motor to drive, so playing a preset logs the pattern
/// that a phone would play; <see cref="Played"/> keeps them for checks.
/// </summary>
public sealed class HapticsPlatform
{
    private readonly Logger _logger;
    private readonly List<HapticPattern> _played = [];

    public HapticsPlatform(Logger logger) => _logger = logger;

    public bool IsInitialized { get; private set; }

    public HapticController Controller { get; } = new();

    public IReadOnlyList<HapticPattern> Played => _played;

    public void Initialize() => IsInitialized = true;

    /// <summary>Plays a preset through the receiver; returns false when nothing could be played.</summary>
    public bool PlayPreset(HapticReceiver? receiver, HapticPreset preset)
    {
        if (!IsInitialized || !Controller.IsInitialized)
        {
            _logger.Warning($"Haptic {preset} not played: haptics are not initialised");
            return false;
        }

        if (receiver is null || !receiver.HapticsEnabled)
        {
            return false;
        }

        var pattern = HapticPattern.Of(preset);
        _played.Add(pattern);
        _logger.Info($"Haptic pattern {pattern}");
        return true;
    }
}
