using System.Numerics;

namespace AR.Models;

public sealed partial class ARObjectModel
{
    /// <summary>The free space kept around a model on each side, metres: positive and negative along each axis.</summary>
    public sealed class SideCube(Vector3 positive, Vector3 negative)
    {
        public float XPos { get; } = positive.X;

        public float YPos { get; } = positive.Y;

        public float ZPos { get; } = positive.Z;

        public float XNeg { get; } = negative.X;

        public float YNeg { get; } = negative.Y;

        public float ZNeg { get; } = negative.Z;
    }
}
