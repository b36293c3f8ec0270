using System.Numerics;

namespace Module2;

/// <summary>
/// How far one side of a piece stands from the wall in front of it, on the floor (x, z): the shortest way
/// straight out of that side to the inner face of a wall, and where it runs. <see cref="Found"/> is false when no
/// wall lies in front of the side.
/// </summary>
public readonly record struct SideClearance(bool Found, float Distance, Vector2 From, Vector2 To)
{
    public static readonly SideClearance None = new(false, 0f, default, default);
}
