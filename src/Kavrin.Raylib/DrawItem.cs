namespace Kavrin.Raylib;

/// <summary>
/// One sub-mesh to draw: its queue, its distance from the camera, its place in scene order, and whether its
/// piece is small enough on screen to be drawn with the cheaper program of its shader.
/// </summary>
public readonly record struct DrawItem(int Queue, float Distance, int Order, bool Cheap = false);
