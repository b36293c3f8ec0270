namespace Kavrin.Engine.AR;

/// <summary>
/// Starts painting a room's textures on a worker thread ahead of time (at start-up, say), so the frame
/// that builds the room finds them done instead of painting for tens of milliseconds.
/// </summary>
public static class RoomWarmup
{
    /// <summary>Starts the painting for the room of <paramref name="seed"/>; later calls for the same seed do nothing.</summary>
    public static Task Start(int seed) => RoomPaint.Start(SeededRandom.FromSeed(seed));
}
