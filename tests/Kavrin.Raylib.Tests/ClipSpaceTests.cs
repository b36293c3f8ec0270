/*
 * Checks the matrix helpers that turn the engine's left-handed camera matrices into the
 * right-handed pair GL expects, along with mirroring detection and the normal matrix. Matrices are
 * in row-vector form, so a product applies its left factor first. Expected values are written out
 * by hand or follow from a geometric property, and matrices are compared element by element.
 */
using System.Numerics;
using Kavrin.Engine.Rendering;
using Kavrin.Raylib;

namespace Kavrin.Raylib.Tests;

public sealed class ClipSpaceTests
{
    [Fact]
    public void The_right_handed_pair_is_the_usual_gl_view_and_projection_with_the_same_product()
    {
        const float fov = 60f, aspect = 0.75f, near = 0.3f, far = 100f;
        // Puts the camera at (1, 2, 3) looking along +z, so the point (1, 2, 8) used below is 5
        // units in front of it.
        var view = Matrix4x4.CreateTranslation(-1, -2, -3);
        var projection = Camera.PerspectiveMatrix(fov, aspect, near, far);

        var rhView = ClipSpace.RightHandedView(view);
        var rhProjection = ClipSpace.RightHandedProjection(projection);

        // a point in front of the camera lands on negative z in the right-handed view
        Assert.True(Vector3.Transform(new Vector3(1, 2, 8), rhView).Z < 0f);

        // the GL perspective, written out in row-vector form
        var f = 1f / MathF.Tan(fov * MathF.PI / 360f);
        // With a 60 degree field of view f is 1 / tan(30°), about 1.732. The -1 at the end of the
        // third row makes w equal to -z, which is positive in front of a right-handed camera.
        var gl = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, -(far + near) / (far - near), -1,
            0, 0, -2 * far * near / (far - near), 0);
        AssertClose(gl, rhProjection);
        // The z flip in the view and the one in the projection cancel, so switching to the
        // right-handed pair must not move anything on screen.
        AssertClose(view * projection, ClipSpace.ViewProjection(view, projection));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(-1f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 1f, false)]
    [InlineData(2f, 3f, -0.5f, true)]
    public void Mirroring_is_an_odd_number_of_negative_scales(float x, float y, float z, bool mirrored)
    {
        // Rotation and translation leave the determinant's sign alone, so the scales decide it:
        // (-1, -1, 1) gives +1 and (2, 3, -0.5) gives -3, which is mirrored.
        var model = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4, 5, 6);

        Assert.Equal(mirrored, ClipSpace.IsMirroring(model));
    }

    [Fact]
    public void The_normal_matrix_keeps_normals_perpendicular_under_uneven_scale()
    {
        var model = Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateRotationZ(0.3f);
        var surface = Vector3.Normalize(new Vector3(1, 1, 0));
        var normal = Vector3.Normalize(new Vector3(1, -1, 0));

        var surfaceAfter = Vector3.TransformNormal(surface, model);
        // Before rotation the surface direction becomes proportional to (4, 1, 0). Using the model
        // matrix on the normal would give (4, -1, 0), no longer perpendicular; the inverse
        // transpose gives (0.25, -1, 0), and 4 x 0.25 - 1 = 0.
        var normalAfter = Vector3.TransformNormal(normal, ClipSpace.NormalMatrix(model));

        Assert.Equal(0f, Vector3.Dot(surfaceAfter, normalAfter), 1e-4f);
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], actual[r, c], 1e-4f);
            }
        }
    }
}
