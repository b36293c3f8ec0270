using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => GetComponent<MeshFilter>()?.Mesh;

    protected override Bounds? LocalBounds => Mesh?.Bounds;
}
