using System.Numerics;
using AR.Models;

namespace Base;

/// <summary>What the placement that runs now started from, so that a cancel undoes exactly that.</summary>
internal readonly record struct RunningPlacement(PlacementKind Kind, ARObjectModel? Model, Vector3 Position, Quaternion Rotation)
{
    public static RunningPlacement None => default;

    public static RunningPlacement Loading => new(PlacementKind.Loading, null, default, Quaternion.Identity);

    public static RunningPlacement NewPiece(ARObjectModel model) => new(PlacementKind.NewPiece, model, default, Quaternion.Identity);

    /// <summary>A piece placed before, lifted from where it stood.</summary>
    public static RunningPlacement Moving(ARObjectModel model, Vector3 position, Quaternion rotation) => new(PlacementKind.Moving, model, position, rotation);
}
