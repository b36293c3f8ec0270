using Kavrin.Engine.Core;

namespace Module2;

/// <summary>
/// What <see cref="RoomWallsBuilder.Build"/> made: the corner points in order and the walls between them (the
/// outline's own lists, so they follow its splits and removals) and the outline that owns them.
/// </summary>
public sealed record RoomWalls(IReadOnlyList<Transform> Points, IReadOnlyList<WallManager> Walls, RoomOutline Outline);
