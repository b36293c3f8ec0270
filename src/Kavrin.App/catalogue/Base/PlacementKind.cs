namespace Base;

/// <summary>Which kind of placement runs.</summary>
internal enum PlacementKind
{
    None,

    /// <summary>A picked piece is loading; the AR module only shows the aim.</summary>
    Loading,

    /// <summary>A piece from the catalogue follows the aim.</summary>
    NewPiece,

    /// <summary>A piece placed before follows the aim.</summary>
    Moving,
}
