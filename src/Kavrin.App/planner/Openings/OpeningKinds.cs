namespace Module2;

/// <summary>The doors and windows the catalogue sells, by piece (the item id without its colour).</summary>
public static class OpeningKinds
{
    public static readonly OpeningKind SingleDoor = new("Door01", IsDoor: true, IsDouble: false, Width: 0.9f, Height: 2.1f, Sill: 0f);
    public static readonly OpeningKind DoubleDoor = new("Door02", IsDoor: true, IsDouble: true, Width: 1.5f, Height: 2.1f, Sill: 0f);
    public static readonly OpeningKind NarrowWindow = new("Window01", IsDoor: false, IsDouble: false, Width: 0.6f, Height: 1.2f, Sill: 0.9f);
    public static readonly OpeningKind WideWindow = new("Window02", IsDoor: false, IsDouble: true, Width: 1.6f, Height: 1.2f, Sill: 0.9f);

    // walked as an array: looked up every frame a corner moves, and a list's enumerator would be boxed
    private static readonly OpeningKind[] Kinds = [SingleDoor, DoubleDoor, NarrowWindow, WideWindow];

    public static readonly IReadOnlyList<OpeningKind> All = Kinds;

    /// <summary>The kind of <paramref name="itemId"/> ("Door01_White" is a single door), or null when it is no opening.</summary>
    public static OpeningKind? Find(string? itemId)
    {
        if (itemId is null)
        {
            return null;
        }

        var end = itemId.IndexOf('_', StringComparison.Ordinal);
        var piece = end < 0 ? itemId.AsSpan() : itemId.AsSpan(0, end);
        foreach (var kind in Kinds)
        {
            if (piece.SequenceEqual(kind.PieceId))
            {
                return kind;
            }
        }

        return null;
    }

    /// <summary>
    /// The kind of a kept opening; an item this app does not know (a newer catalogue's) is taken as a single door,
    /// so it keeps its place in the wall rather than being dropped.
    /// </summary>
    public static OpeningKind Of(string itemId) => Find(itemId) ?? SingleDoor;
}
