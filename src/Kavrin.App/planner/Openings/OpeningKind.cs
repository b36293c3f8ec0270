namespace Module2;

/// <summary>
/// What a door or window takes out of its wall, in metres: its width along the wall, its height, and the height
/// of its sill above the floor (0 for a door, which goes down to the floor).
/// </summary>
public sealed record OpeningKind(string PieceId, bool IsDoor, bool IsDouble, float Width, float Height, float Sill)
{
    /// <summary>Height of the opening's top above the floor.</summary>
    public float Head => Sill + Height;
}
