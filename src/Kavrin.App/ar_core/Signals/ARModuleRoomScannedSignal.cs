namespace AR.Signals;

/// <summary>How far the room scan has come. Declared for the modules; nothing fires it yet.</summary>
public sealed class ARModuleRoomScannedSignal
{
    public float Progress { get; set; }

    public bool IsCompleted { get; set; }
}
