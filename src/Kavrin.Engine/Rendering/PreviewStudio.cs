using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>
/// Where catalogue pictures are taken: a pale floor that fills the frame, a soft-shadowed sun from the front
/// left and a camera that frames a piece three-quarters from the front right, drawn at twice the size into a
/// texture and scaled down for smooth edges. It only stages the world it is given; whoever owns that world
/// draws it (a window's backend stepping it, or an offscreen draw).
/// </summary>
public sealed class PreviewStudio : IDisposable
{
    public const int Size = 512;
    public const int Supersample = 2;
    public const float FieldOfView = 28f;

    private static readonly Color Backdrop = new(0.90f, 0.89f, 0.87f);

    private readonly GameObject _floor;
    private readonly GameObject _sun;
    private readonly RenderTexture _target;
    private readonly Camera _camera;

    public PreviewStudio(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = RenderSettings.For(world);
        settings.AmbientSkyColor = new Color(0.66f, 0.68f, 0.72f);
        settings.AmbientGroundColor = new Color(0.46f, 0.44f, 0.41f);
        settings.AmbientIntensity = 1f;
        settings.ShadowSoftness = 0.05f;
        settings.ShadowDistance = 30f;

        _floor = new GameObject(world, "Floor");
        _floor.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Plane(80f, 80f);
        var floorMaterial = new Material(Shader.Find(Shader.StandardName)!) { Color = new Color(0.80f, 0.79f, 0.77f) };
        floorMaterial.SetFloat("_Glossiness", 0.15f);
        var floorRenderer = _floor.AddComponent<MeshRenderer>();
        floorRenderer.Material = floorMaterial;
        floorRenderer.CastShadows = false;

        var sun = new GameObject(world, "Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.97f, 0.92f);
        sun.Intensity = 1.15f;
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 0.75f;
        // from the front left, across the camera's view, so the shadow falls to the right where it shows
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.75f, -1f, -0.5f));
        _sun = sun.GameObject;

        _target = new RenderTexture(Size * Supersample, Size * Supersample, 24, "Preview");
        _camera = new GameObject(world, "Preview camera").AddComponent<Camera>();
        _camera.TargetTexture = _target;
        _camera.FieldOfView = FieldOfView;
        _camera.NearClipPlane = 0.05f;
        _camera.FarClipPlane = 200f;
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = Backdrop;
    }

    /// <summary>
    /// Frames <paramref name="bounds"/> (world space), then calls <paramref name="draw"/> until the picture has
    /// been read back, at most <paramref name="maxDraws"/> times: the RGB pixels, top row first, or null.
    /// </summary>
    public byte[]? Take(Bounds bounds, Action draw, int maxDraws = 10)
    {
        ArgumentNullException.ThrowIfNull(draw);
        Frame(_camera, bounds);
        Texture2D? frame = null;
        _target.RequestReadback(t => frame = t);
        for (var i = 0; i < maxDraws && frame is null; i++)
        {
            draw();
        }

        // a request left unanswered must not answer a later picture
        _target.TakeReadbacks();
        return frame is null ? null : Downsample(frame);
    }

    /// <summary>The studio's floor, light and camera leave the world; its texture is freed.</summary>
    public void Dispose()
    {
        _floor.SetActive(false);
        EngineObject.DestroyImmediate(_floor);
        EngineObject.DestroyImmediate(_sun);
        EngineObject.DestroyImmediate(_camera.GameObject);
        _target.Release();
    }

    /// <summary>Places the camera front right (the front faces +Z) and above, as near as it can be with every corner of the bounds in view.</summary>
    private static void Frame(Camera camera, Bounds bounds)
    {
        var direction = Vector3.Normalize(new Vector3(-0.62f, 0.50f, 1f));
        var centre = bounds.Center with { Y = bounds.Center.Y * 0.9f };
        var forward = -direction;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f) * 0.84f;
        var distance = 0f;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var offset = corner - centre;
            var depth = Vector3.Dot(offset, forward);
            distance = MathF.Max(distance, MathF.Abs(Vector3.Dot(offset, right)) / tan - depth);
            distance = MathF.Max(distance, MathF.Abs(Vector3.Dot(offset, up)) / tan - depth);
        }

        camera.Transform.Position = centre + direction * distance;
        camera.Transform.Forward = forward;
    }

    /// <summary>Averages each block of pixels into one, top row first, RGB.</summary>
    private static byte[] Downsample(Texture2D frame)
    {
        var raw = frame.GetRawData();
        var bytes = new byte[Size * Size * 3];
        for (var y = 0; y < Size; y++)
        {
            // the frame is stored bottom row first
            var sourceY = (Size - 1 - y) * Supersample;
            for (var x = 0; x < Size; x++)
            {
                for (var c = 0; c < 3; c++)
                {
                    var sum = 0;
                    for (var dy = 0; dy < Supersample; dy++)
                    {
                        for (var dx = 0; dx < Supersample; dx++)
                        {
                            sum += raw[((sourceY + dy) * frame.Width + x * Supersample + dx) * 4 + c];
                        }
                    }

                    bytes[(y * Size + x) * 3 + c] = (byte)((sum + Supersample * Supersample / 2) / (Supersample * Supersample));
                }
            }
        }

        return bytes;
    }
}
