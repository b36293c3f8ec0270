using AR.Submodules;

namespace AR.Signals;

/// <summary>An object came within reach for activation. Declared for the modules; nothing fires it yet.</summary>
public sealed class ARModuleObjectCanBeActivatedSignal
{
    public required DistanceManager.ARObjectDistanceActivation ARObjectDistanceActivation { get; set; }
}
