using System.Numerics;

namespace Module2;

/// <summary>Where a dragged corner goes, and the other corners it now lines up with on x and on z (−1 for none), whose guides show.</summary>
public readonly record struct CornerSnapResult(Vector2 Position, int AlignedX, int AlignedZ);
