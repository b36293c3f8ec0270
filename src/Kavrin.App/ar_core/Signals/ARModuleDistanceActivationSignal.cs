using AR.Submodules;

namespace AR.Signals;

/// <summary>One placed object's distance from the user, measured this frame.</summary>
public sealed class ARModuleDistanceActivationSignal
{
    public required DistanceManager.ARObjectDistanceActivation Data { get; set; }
}
