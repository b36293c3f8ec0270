/*
 * Sets up the haptic receiver and controller in Initialize, which has to run before Haptic,
 * because Haptic passes that receiver on with each preset it plays.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Haptics;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;

namespace Services;

/// <summary>Plays haptic presets; requests in the first 30 s after launch are dropped, not queued.</summary>
public sealed class VibrationService : Component, IInitializable
{
    private const double ReadyAfterSeconds = 30.0;

    public HapticReceiver? hapticReceiver;

    public void Initialize()
    {
        // A receiver assigned beforehand is kept; otherwise one is added to this object.
        if (hapticReceiver == null)
        {
            hapticReceiver = GameObject.AddComponent<HapticReceiver>();
        }

        World.Haptics.Initialize();
        World.Haptics.Controller.Init();
        hapticReceiver.HapticsEnabled = true;
        World.Haptics.Controller.FallbackPreset = HapticPreset.Success;
    }

    public void Haptic(HapticPreset type)
    {
        // The comparison is strict, so a request at exactly 30.0 seconds is still dropped.
        if (World.Time.RealtimeSinceStartup > ReadyAfterSeconds)
        {
            World.Haptics.PlayPreset(hapticReceiver, type);
        }
        else
        {
            Log.Warning("Haptics are not ready yet");
        }
    }
}
