using System.Numerics;

namespace Kavrin.Raylib;

/// <summary>
/// The one place the engine's left-handed space meets OpenGL's right-handed one. A camera's view
/// matrix is followed by a z flip, and the projection preceded by one, so the pair is the usual
/// right-handed view (looking down -z) and GL projection, and their product is unchanged.
/// </summary>
public static class ClipSpace
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Matrix4x4 RightHandedView(Matrix4x4 leftHandedView) => leftHandedView * FlipZ;

    public static Matrix4x4 RightHandedProjection(Matrix4x4 leftHandedProjection) => FlipZ * leftHandedProjection;

    /// <summary>World to clip for GL: the right-handed view then the right-handed projection.</summary>
    public static Matrix4x4 ViewProjection(Matrix4x4 leftHandedView, Matrix4x4 leftHandedProjection) =>
        RightHandedView(leftHandedView) * RightHandedProjection(leftHandedProjection);

    /// <summary>For normals under a row-vector matrix: n * transpose(inverse(M)).</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 model) =>
        Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;

    /// <summary>True when the matrix turns space inside out (an odd number of negative scales), which flips winding.</summary>
    public static bool IsMirroring(Matrix4x4 model)
    {
        var x = new Vector3(model.M11, model.M12, model.M13);
        var y = new Vector3(model.M21, model.M22, model.M23);
        var z = new Vector3(model.M31, model.M32, model.M33);
        return Vector3.Dot(Vector3.Cross(x, y), z) < 0f;
    }
}
