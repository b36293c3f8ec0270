/*
 * Checks how a camera maps between world, screen and viewport space, what its matrices do, and how
 * cameras are picked, ordered and filtered by layer. The mapping tests reach one answer by
 * separate routes: a point goes to the screen and back, a ray is cast through its pixel, and the
 * matrices are applied by hand. MakeCamera places each camera in the world of the test's own
 * headless app, and most float results are compared within a tolerance because the transforms
 * round.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// An absolute error, used alike for world distances, pixels and viewport fractions.
    /// </summary>
    private const float Tolerance = 1e-3f;

    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    // each row: orthographic, camera position, camera euler angles, a world point in view
    public static TheoryData<bool, Vector3, Vector3, Vector3> Views => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Vector3(0.5f, -0.25f, 4f) },
        { false, new Vector3(1, 2, -3), new Vector3(20, 45, 0), new Vector3(2, 1, 1) },
        { false, new Vector3(0, 1.5f, 0), new Vector3(35, -120, 10), new Vector3(-3, 0, -2) },
        { true, Vector3.Zero, Vector3.Zero, new Vector3(-2f, 3f, 10f) },
        { true, new Vector3(4, 5, 6), new Vector3(60, 200, 0), new Vector3(4.5f, 1f, 4f) },
    };

    [Fact]
    public void A_ray_through_the_centre_of_the_screen_runs_along_the_camera_forward()
    {
        var camera = MakeCamera(new Vector3(1, 2, 3), new Vector3(30, 60, 0));
        var screen = _app.World.Screen;

        var ray = camera.ScreenPointToRay(new Vector2(screen.Width / 2f, screen.Height / 2f));

        AssertClose(camera.Transform.Forward, ray.Direction);
        // The ray starts on the near plane, not at the camera's position.
        AssertClose(camera.Transform.Position + camera.Transform.Forward * camera.NearClipPlane, ray.Origin);
    }

    [Fact]
    public void Screen_axes_follow_the_left_handed_world_with_the_origin_bottom_left()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Fixes the centre at (400, 300) for the checks below. The size is set after the camera is
        // made, so the camera has to follow later screen changes.
        _app.World.Screen.Set(800, 600, 96f);

        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 5));
        var corner = camera.ScreenPointToRay(Vector2.Zero).Direction;

        Assert.True(right.X > 400f && MathF.Abs(right.Y - 300f) < Tolerance);
        Assert.True(up.Y > 300f && MathF.Abs(up.X - 400f) < Tolerance);
        // The Z of a screen point is the distance ahead of the camera in world units, not a 0 to 1
        // depth.
        Assert.Equal(5f, right.Z, Tolerance);
        Assert.True(corner.X < 0f && corner.Y < 0f && corner.Z > 0f);

        // the top edge of the view is half the vertical field of view above the axis
        var top = camera.ViewportPointToRay(new Vector3(0.5f, 1f, 0f)).Direction;
        // Atan2 of the upward and forward parts gives the ray's angle above the axis; 30 degrees
        // means a new camera has a vertical field of view of 60.
        Assert.Equal(30f, MathF.Atan2(top.Y, top.Z) * 180f / MathF.PI, 1e-2f);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void World_to_screen_and_back_is_the_same_point(bool orthographic, Vector3 position, Vector3 euler, Vector3 point)
    {
        var camera = MakeCamera(position, euler);
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 3f;
        camera.FieldOfView = 50f;

        var screen = camera.WorldToScreenPoint(point);
        // The way back works only because the screen point carries its depth in Z; X and Y alone
        // would fit every point along a ray.
        var back = camera.ScreenToWorldPoint(screen);
        var viewport = camera.WorldToViewportPoint(point);

        AssertClose(point, back);
        AssertClose(point, camera.ViewportToWorldPoint(viewport));
        Assert.Equal(screen.X / camera.PixelWidth, viewport.X, Tolerance);

        // the ray through the point's pixel passes through the point
        var ray = camera.ScreenPointToRay(screen);
        // Projecting the offset onto the ray's direction gives the distance to the nearest point
        // on the ray, which equals the tested point only if the ray passes through it.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        AssertClose(point, ray.GetPoint(along));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_view_and_projection_matrices_place_points_like_the_screen_mapping(bool orthographic)
    {
        var camera = MakeCamera(new Vector3(0, 1, -2), new Vector3(15, 30, 0));
        camera.Orthographic = orthographic;
        var point = new Vector3(0.3f, 0.8f, 1.5f);

        // System.Numerics multiplies row vectors from the left, so the view matrix must come first
        // in the product.
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        var viewport = camera.WorldToViewportPoint(point);

        // Dividing by W gives -1 to 1 across the view, and halving and adding 0.5 turns that into
        // the viewport's 0 to 1: -1 becomes 0, 0 becomes 0.5.
        Assert.Equal(viewport.X, clip.X / clip.W * 0.5f + 0.5f, Tolerance);
        Assert.Equal(viewport.Y, clip.Y / clip.W * 0.5f + 0.5f, Tolerance);

        // depth runs -1 at the near plane to +1 at the far plane
        var forward = camera.Transform.Forward;
        var nearClip = Vector4.Transform(new Vector4(camera.Transform.Position + forward * camera.NearClipPlane, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        var farClip = Vector4.Transform(new Vector4(camera.Transform.Position + forward * camera.FarClipPlane, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        Assert.Equal(-1f, nearClip.Z / nearClip.W, Tolerance);
        Assert.Equal(1f, farClip.Z / farClip.W, Tolerance);
    }

    [Fact]
    public void A_target_texture_sets_the_pixel_size_and_aspect()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(_app.World.Screen.Width, camera.PixelWidth);

        camera.TargetTexture = new RenderTexture(256, 128);

        Assert.Equal((256, 128), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(2f, camera.Aspect);
        // A point straight ahead lands in the middle of the texture, at 256 / 2 and 128 / 2,
        // instead of the middle of the screen.
        Assert.Equal(new Vector3(128, 64, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_camera()
    {
        var untagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.MainOf(_app.World));

        // Made before the main camera, so it would be found first if disabled cameras were not
        // passed over; enabling it below proves that.
        var disabled = MakeCamera(Vector3.Zero, Vector3.Zero);
        disabled.Tag = Camera.MainCameraTag;
        disabled.Enabled = false;
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        main.Tag = Camera.MainCameraTag;

        Assert.Same(main, Camera.MainOf(_app.World));
        // Deactivating the game object takes its camera out of the lookup although the camera's
        // own Enabled flag is not touched.
        main.GameObject.SetActive(false);
        Assert.Null(Camera.MainOf(_app.World));
        disabled.Enabled = true;
        Assert.Same(disabled, Camera.MainOf(_app.World));
        Assert.NotSame(untagged, Camera.MainOf(_app.World));
    }

    [Fact]
    public void All_cameras_come_in_depth_order_and_leave_out_disabled_ones()
    {
        var late = MakeCamera(Vector3.Zero, Vector3.Zero);
        late.Depth = 5;
        var early = MakeCamera(Vector3.Zero, Vector3.Zero);
        early.Depth = -1;
        var off = MakeCamera(Vector3.Zero, Vector3.Zero);
        off.Enabled = false;
        // Keeps the default depth, which must fall between -1 and 5 and so differs from the
        // creation order.
        var middle = MakeCamera(Vector3.Zero, Vector3.Zero);

        Assert.Equal([early, middle, late], Camera.AllCameras(_app.World));
    }

    [Fact]
    public void The_culling_mask_picks_layers()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(camera.DrawsLayer(0) && camera.DrawsLayer(31));

        // The mask has one bit per layer: this is 33, with bits 5 and 0 set, so layer 4 (bit value
        // 16) is not drawn.
        camera.CullingMask = (1 << 5) | 1;

        Assert.True(camera.DrawsLayer(5));
        Assert.False(camera.DrawsLayer(4));
    }

    /// <summary>
    /// Position and rotation are set in world space before the camera is added. Tag, depth and
    /// enabled state stay at their defaults, and the main camera test relies on a new camera being
    /// untagged.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var go = new GameObject(_app.World, "camera");
        go.Transform.Position = position;
        go.Transform.EulerAnglesWorld = euler;
        return go.AddComponent<Camera>();
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The message carries both vectors because a failed Assert.True would not show them.
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
