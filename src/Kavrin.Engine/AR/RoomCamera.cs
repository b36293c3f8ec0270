using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// Films the virtual room for the simulated device: a camera on a child of the AR camera that draws
/// only the room's layer into <see cref="Texture"/>, with the AR camera's pose and lens, and hands that
/// texture to the AR camera as its background: the "camera image" that placed furniture is drawn over.
/// The image is the size of a phone camera's feed (at most <see cref="MaxImageWidth"/> wide, the view's
/// aspect kept) and is drawn again only when something it shows changed: the device moved, the lens
/// or the view's size changed, the room's light changed or the room was rebuilt.
/// </summary>
public sealed class RoomCamera : Behaviour
{
    /// <summary>The widest camera image; the background scales it to cover the screen.</summary>
    public const int MaxImageWidth = 720;

    private Camera? _camera;
    private RenderTexture? _texture;
    private VirtualRoom? _room;
    private Snapshot _last;
    private bool _hasLast;

    /// <summary>The camera drawing the room (on this object).</summary>
    public Camera Camera => _camera ??= GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();

    /// <summary>The AR camera whose pose and lens are copied; the parent object's camera unless set.</summary>
    public Camera? Source { get; set; }

    /// <summary>The room filmed, whose changes ask for a new image; the first one in the world unless set.</summary>
    public VirtualRoom? Room { get; set; }

    /// <summary>The room image, sized like the source camera's view, at most <see cref="MaxImageWidth"/> wide.</summary>
    public RenderTexture Texture
    {
        get
        {
            if (_texture is null)
            {
                var (width, height) = ImageSize(SourceWidth, SourceHeight);
                _texture = new RenderTexture(width, height, 24, "Room Image");
            }

            return _texture;
        }
    }

    /// <summary>The image size for a view of <paramref name="width"/> x <paramref name="height"/>: as wide as the view up to <see cref="MaxImageWidth"/>, with its aspect.</summary>
    public static (int Width, int Height) ImageSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width <= MaxImageWidth)
        {
            return (width, height);
        }

        return (MaxImageWidth, Math.Max(1, (int)MathF.Round((float)height * MaxImageWidth / width)));
    }

    /// <summary>Copies the source's pose, lens and size now (done every frame before drawing), asking for a new image if any of it, or the room, changed.</summary>
    public void Sync()
    {
        if (ResolveSource() is not { } source)
        {
            return;
        }

        var camera = Camera;
        camera.RendersOnRequest = true;
        var room = ResolveRoom();
        var now = new Snapshot(
            source.Transform.Position,
            source.Transform.Rotation,
            source.FieldOfView,
            source.Orthographic,
            source.OrthographicSize,
            source.NearClipPlane,
            source.FarClipPlane,
            source.PixelWidth,
            source.PixelHeight,
            room,
            room is null ? -1 : room.Version);
        if (_hasLast && now == _last && ReferenceEquals(camera.TargetTexture, _texture) && ReferenceEquals(source.BackgroundTexture, _texture))
        {
            return;
        }

        camera.Transform.SetPositionAndRotation(now.Position, now.Rotation);
        camera.FieldOfView = now.FieldOfView;
        camera.Orthographic = now.Orthographic;
        camera.OrthographicSize = now.OrthographicSize;
        camera.NearClipPlane = now.Near;
        camera.FarClipPlane = now.Far;
        var (width, height) = ImageSize(now.PixelWidth, now.PixelHeight);
        Texture.Resize(width, height);
        camera.TargetTexture = Texture;
        source.BackgroundTexture = Texture;
        camera.RequestRender();
        _last = now;
        _hasLast = true;
    }

    protected override void Awake()
    {
        var camera = Camera;
        camera.CullingMask = 1 << VirtualRoom.Layer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.06f);
        camera.RendersOnRequest = true;
        // drawn before any screen camera whatever its depth, since it renders to a texture
        camera.Depth = -100f;
    }

    protected override void OnEnable()
    {
        _hasLast = false;
        Sync();
    }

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

    private VirtualRoom? ResolveRoom()
    {
        if (Room is { } set && set != null)
        {
            return set;
        }

        return _room != null ? _room : _room = World.FindObjectOfType<VirtualRoom>();
    }

    private int SourceWidth => ResolveSource()?.PixelWidth ?? World.Screen.Width;

    private int SourceHeight => ResolveSource()?.PixelHeight ?? World.Screen.Height;

    private readonly record struct Snapshot(
        Vector3 Position,
        Quaternion Rotation,
        float FieldOfView,
        bool Orthographic,
        float OrthographicSize,
        float Near,
        float Far,
        int PixelWidth,
        int PixelHeight,
        VirtualRoom? Room,
        int RoomVersion);
}
