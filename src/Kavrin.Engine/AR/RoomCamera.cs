using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// Films the virtual room for the simulated device: a camera on a child of the AR camera that draws
/// only the room's layer into <see cref="Texture"/> every frame, with the AR camera's pose, lens and
/// pixel size, and hands that texture to the AR camera as its background: the "camera image" that
/// placed furniture is drawn over.
/// </summary>
public sealed class RoomCamera : Behaviour
{
    private Camera? _camera;
    private RenderTexture? _texture;

    /// <summary>The camera drawing the room (on this object).</summary>
    public Camera Camera => _camera ??= GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();

    /// <summary>The AR camera whose pose and lens are copied; the parent object's camera unless set.</summary>
    public Camera? Source { get; set; }

    /// <summary>The room image, sized like the source camera's view.</summary>
    public RenderTexture Texture => _texture ??= new RenderTexture(SourceWidth, SourceHeight, 24, "Room Image");

    /// <summary>Copies the source's pose, lens and size now (done every frame before drawing).</summary>
    public void Sync()
    {
        if (ResolveSource() is not { } source)
        {
            return;
        }

        var camera = Camera;
        camera.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
        camera.FieldOfView = source.FieldOfView;
        camera.Orthographic = source.Orthographic;
        camera.OrthographicSize = source.OrthographicSize;
        camera.NearClipPlane = source.NearClipPlane;
        camera.FarClipPlane = source.FarClipPlane;
        Texture.Resize(source.PixelWidth, source.PixelHeight);
        camera.TargetTexture = Texture;
        source.BackgroundTexture = Texture;
    }

    protected override void Awake()
    {
        var camera = Camera;
        camera.CullingMask = 1 << VirtualRoom.Layer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.06f);
        // drawn before any screen camera whatever its depth, since it renders to a texture
        camera.Depth = -100f;
    }

    protected override void OnEnable() => Sync();

    protected override void LateUpdate() => Sync();

    protected override void OnDisable()
    {
        if (ResolveSource() is { } source && ReferenceEquals(source.BackgroundTexture, _texture))
        {
            source.BackgroundTexture = null;
        }
    }

    protected override void OnDestroy() => _texture?.Release();

    private Camera? ResolveSource() => Source is { } set && set != null ? set : Transform.Parent?.GameObject.GetComponent<Camera>();

    private int SourceWidth => ResolveSource()?.PixelWidth ?? World.Screen.Width;

    private int SourceHeight => ResolveSource()?.PixelHeight ?? World.Screen.Height;
}
