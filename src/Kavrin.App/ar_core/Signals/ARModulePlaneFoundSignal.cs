namespace AR.Signals;

/// <summary>A first plane was found. Declared for the modules; nothing fires it yet.</summary>
public sealed class ARModulePlaneFoundSignal
{
}
