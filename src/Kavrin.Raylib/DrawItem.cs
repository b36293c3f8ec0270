namespace Kavrin.Raylib;

/// <summary>One sub-mesh to draw: its queue, its distance from the camera and its place in scene order.</summary>
public readonly record struct DrawItem(int Queue, float Distance, int Order);
