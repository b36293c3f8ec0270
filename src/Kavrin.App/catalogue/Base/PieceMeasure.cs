using System.Numerics;
using AR.Visuals;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Models;

namespace Base;

/// <summary>
/// The outside size of a loaded model in its own axes: the box around every part it draws, taken in the space of
/// its root and scaled as the root is, so a turned piece measures as it stands and a rescaled one as it shows.
/// </summary>
public static class PieceMeasure
{
    /// <summary>The size of what <paramref name="appearance"/> draws under <paramref name="root"/>; nothing when it draws nothing measurable.</summary>
    public static PieceSize? Of(ObjectAppearance appearance, Transform root)
    {
        if (LocalBox(appearance, root) is not { } box)
        {
            return null;
        }

        var size = box.Size * Vector3.Abs(root.LossyScale);
        var measured = new PieceSize(size.X, size.Z, size.Y);
        return measured.IsValid ? measured : null;
    }

    /// <summary>The box around what <paramref name="appearance"/> draws, in the space of <paramref name="root"/> (before its scale); nothing when it draws nothing.</summary>
    public static Bounds? LocalBox(ObjectAppearance appearance, Transform root)
    {
        var toRoot = root.WorldToLocalMatrix;
        var found = false;
        var box = default(Bounds);
        foreach (var renderer in appearance.objectMeshes)
        {
            // the mesh's own box carried into the root's space keeps the turn of the root out of the measure
            var part = renderer.GameObject.GetComponent<MeshFilter>()?.Mesh is { } mesh
                ? mesh.Bounds.Transformed(renderer.Transform.LocalToWorldMatrix * toRoot)
                : renderer.Bounds.Transformed(toRoot);
            if (found)
            {
                box.Encapsulate(part);
            }
            else
            {
                box = part;
                found = true;
            }
        }

        return found ? box : null;
    }
}
