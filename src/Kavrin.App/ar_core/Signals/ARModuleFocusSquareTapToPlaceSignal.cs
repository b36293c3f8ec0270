using System.Numerics;

namespace AR.Signals;

/// <summary>A tap asked to place at the aim marker. Declared for the modules; nothing fires it yet.</summary>
public sealed class ARModuleFocusSquareTapToPlaceSignal
{
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;
}
