namespace AR.Signals;

/// <summary>The user pressed the place button.</summary>
public sealed class ARModuleUserConfirmedPlacementSignal(bool isConfirmed)
{
    public bool IsConfirmed { get; } = isConfirmed;
}
