using AR.Models;

namespace AR.Signals;

/// <summary>The result of one placement step; the place button is usable exactly when <see cref="CanBePlaced"/> is true.</summary>
public sealed class ARModuleObjectPlacementStatusSignal
{
    public required ARObjectModel ARObject { get; set; }

    /// <summary>The placement state machine is in state <c>Ok</c>.</summary>
    public bool CanBePlaced { get; set; }
}
