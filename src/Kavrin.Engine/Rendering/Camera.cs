using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>
/// Draws the world as seen from its transform: looking along +Z, +X to the right, +Y up.
/// <para>
/// <see cref="ViewMatrix"/> takes world points into that camera space (left-handed; points in
/// front have positive z), and <see cref="ProjectionMatrix"/> takes camera space to clip space
/// with depth from -1 at the near plane to +1 at the far plane. Both are row-vector matrices
/// (<c>v * M</c>), like every System.Numerics matrix here; a right-handed backend flips z between them.
/// </para>
/// Screen points are pixels from the bottom-left corner; viewport points are 0..1 across the
/// target; in both, z is the distance in world units in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units (orthographic only).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(1e-4f, value);
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = MathF.Max(1e-5f, value);
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = value;
    }

    /// <summary>Draw order among cameras: lower first.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// Drawn over the whole target behind everything when clearing with <see cref="CameraClearFlags.SolidColor"/>,
    /// scaled to cover it without stretching (the simulated camera image).
    /// </summary>
    public Texture? BackgroundTexture { get; set; }

    /// <summary>Draw into this instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// Drawn only in frames after <see cref="RequestRender"/>, keeping its target's last image in
    /// between (a picture that changes only now and then, like the simulated camera feed).
    /// </summary>
    public bool RendersOnRequest { get; set; }

    /// <summary>A render was asked for and not yet drawn.</summary>
    public bool RenderRequested { get; private set; }

    /// <summary>Times the renderer drew this camera.</summary>
    public int RenderCount { get; private set; }

    public void RequestRender() => RenderRequested = true;

    /// <summary>For the renderer: whether to draw this camera in this frame, counting the draw.</summary>
    public bool TakeRenderTurn()
    {
        if (RendersOnRequest && !RenderRequested)
        {
            return false;
        }

        RenderRequested = false;
        RenderCount++;
        return true;
    }


    /// <summary>The first enabled camera tagged "MainCamera" on an active object of <paramref name="world"/>, in scene order.</summary>
    public static Camera? MainOf(World world)
    {
        Camera? main = null;
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.GameObject.Tag == MainCameraTag && (main is null || HierarchyOrder.Compare(camera, main) < 0))
            {
                main = camera;
            }
        }

        return main;
    }

    /// <summary>Every enabled camera on an active object, in draw order (by <see cref="Depth"/>, then scene order).</summary>
    public static IEnumerable<Camera> AllCameras(World world)
    {
        var cameras = new List<Camera>(world.Cameras.Count);
        AllCameras(world, cameras);
        return cameras;
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) with what <see cref="AllCameras(World)"/> lists, without allocating once it is big enough.</summary>
    public static void AllCameras(World world, List<Camera> into)
    {
        world.Cameras.CopyOrdered(into, DrawsBefore);
    }

    public int PixelWidth => TargetTexture?.Width ?? World.Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? World.Screen.Height;

    public float Aspect => (float)PixelWidth / PixelHeight;

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    private static bool DrawsBefore(Camera a, Camera b) => a.Depth < b.Depth || (a.Depth == b.Depth && HierarchyOrder.Compare(a, b) < 0);

    /// <summary>World to camera space, ignoring the transform's scale.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space for this camera's target aspect.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? OrthographicMatrix(OrthographicSize, Aspect, _near, _far)
        : PerspectiveMatrix(_fieldOfView, Aspect, _near, _far);

    /// <summary>Left-handed perspective: x and y scale with 1 / z, depth -1 at near to +1 at far.</summary>
    public static Matrix4x4 PerspectiveMatrix(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var range = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    /// <summary>Left-handed orthographic: a box <paramref name="size"/> high either side of the axis.</summary>
    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far)
    {
        var range = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0f, 0f, 0f,
            0f, 1f / size, 0f, 0f,
            0f, 0f, 2f / range, 0f,
            0f, 0f, -(far + near) / range, 1f);
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y), <c>z</c> world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var nx = viewport.X * 2f - 1f;
        var ny = viewport.Y * 2f - 1f;
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, viewport.Z);
        }
        else
        {
            var tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
            local = new Vector3(nx * tan * Aspect * viewport.Z, ny * tan * viewport.Z, viewport.Z);
        }

        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>A ray from the near plane through viewport (x, y); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(viewport with { Z = _near });
        var direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, 0f));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));
}
