using Kavrin.Engine.Core;

namespace Kavrin.Engine.Haptics;

/// <summary>The component through which an object takes part in haptics; patterns play only while one is enabled.</summary>
public sealed class HapticReceiver : Behaviour
{
    public bool HapticsEnabled { get; set; }
}
