namespace Module2;

/// <summary>A hole through a wall: from <see cref="Start"/> to <see cref="End"/> metres along its centre line from its first corner, and from <see cref="Bottom"/> to <see cref="Top"/> metres above the floor.</summary>
public readonly record struct WallHole(float Start, float End, float Bottom, float Top);
