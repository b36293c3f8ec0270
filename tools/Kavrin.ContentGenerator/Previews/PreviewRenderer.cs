using System.Numerics;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Textures;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Raylib;
using EngineColor = Kavrin.Engine.Core.Color;

namespace Kavrin.ContentGenerator.Previews;

/// <summary>
/// Renders each piece's catalogue picture with the engine's own renderer: the piece in its first
/// colour on a pale floor that fills the frame, a soft-shadowed sun from the front left and a
/// three-quarter view from the front right. Drawn at twice the size and scaled down, for smooth edges.
/// Needs a display (a window is opened hidden); under CI run it through xvfb-run.
/// </summary>
internal static class PreviewRenderer
{
    public const int Size = 512;
    private const int Supersample = 2;
    private const float FieldOfView = 28f;

    private static readonly EngineColor Backdrop = new(0.90f, 0.89f, 0.87f);

    public static void RenderAll(IReadOnlyList<Piece> pieces, ContentWriter writer)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), $"kavrin-previews-{Environment.ProcessId}");
        using var world = new World(new WorldOptions { DataDirectory = dataDirectory, LogToFile = false, LogToConsole = false });
        using var backend = new RaylibBackend(new RaylibBackendOptions
        {
            Width = 320,
            Height = 240,
            Title = "Kavrin previews",
            Hidden = true,
            VSync = false,
            TargetFps = 0,
            ShadowMapResolution = 4096,
        });
        backend.Attach(world);

        var settings = RenderSettings.For(world);
        settings.AmbientSkyColor = new EngineColor(0.66f, 0.68f, 0.72f);
        settings.AmbientGroundColor = new EngineColor(0.46f, 0.44f, 0.41f);
        settings.AmbientIntensity = 1f;
        settings.ShadowSoftness = 0.05f;
        settings.ShadowDistance = 30f;

        var floor = new GameObject(world, "Floor");
        floor.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Plane(80f, 80f);
        var floorMaterial = new Material(Shader.Find(Shader.StandardName)!) { Color = new EngineColor(0.80f, 0.79f, 0.77f) };
        floorMaterial.SetFloat("_Glossiness", 0.15f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Material = floorMaterial;
        floorRenderer.CastShadows = false;

        var sun = new GameObject(world, "Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new EngineColor(1f, 0.97f, 0.92f);
        sun.Intensity = 1.15f;
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 0.75f;
        // from the front left, across the camera's view, so the shadow falls to the right where it shows
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.75f, -1f, -0.5f));

        var target = new RenderTexture(Size * Supersample, Size * Supersample, 24, "Preview");
        var camera = new GameObject(world, "Preview camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;

        foreach (var piece in pieces)
        {
            var shown = Stage(world, piece);
            Frame(camera, shown.Bounds);
            Texture2D? frame = null;
            target.RequestReadback(t => frame = t);
            for (var i = 0; i < 10 && frame is null; i++)
            {
                world.Step(1.0 / 60.0);
            }

            if (frame is null)
            {
                throw new InvalidOperationException($"The preview of {piece.Id} was never drawn");
            }

            writer.WriteAsset(ContentFiles.RenderPath(piece), PngWriter.Encode(Downsample(frame), Size, Size, 3));
            Console.WriteLine($"rendered {piece.RenderAddress}");
            EngineObject.DestroyImmediate(shown.Root);
        }

        floor.SetActive(false);
    }

    private static (GameObject Root, Bounds Bounds) Stage(World world, Piece piece)
    {
        var model = piece.Build();
        var pattern = TextureFactory.Pattern(piece);
        var colour = piece.Colours[0];
        var root = new GameObject(world, piece.Id);

        var body = new GameObject(world, "Body");
        body.Transform.SetParent(root.Transform, false);
        var bodyMesh = model.Body.ToEngineMesh(piece.Id + " Body");
        body.AddComponent<MeshFilter>().Mesh = bodyMesh;
        var diffuse = TextureFactory.Diffuse(pattern, colour).ToTexture(piece.ItemId(colour) + "_Diffuse");
        var normal = TextureFactory.Normal(pattern).ToTexture(piece.Id + "_Normal");
        var gloss = TextureFactory.MetallicSmoothness(pattern).ToTexture(piece.Id + "_MetallicSmoothness");
        body.AddComponent<MeshRenderer>().Material = Dressed(piece.ItemId(colour), diffuse, normal, gloss);
        var bounds = bodyMesh.Bounds;

        if (model.Glass is { } glassData)
        {
            var glass = new GameObject(world, "Glass");
            glass.Transform.SetParent(root.Transform, false);
            var glassMesh = glassData.ToEngineMesh(piece.Id + " Glass");
            glass.AddComponent<MeshFilter>().Mesh = glassMesh;
            // as the app draws it: the body's maps, faded by their alpha, so the preview shows what the content gives
            var glassMaterial = Dressed("Glass", diffuse, normal, gloss);
            MaterialPresets.Apply(glassMaterial, MaterialMode.Fade);
            var glassRenderer = glass.AddComponent<MeshRenderer>();
            glassRenderer.Material = glassMaterial;
            glassRenderer.CastShadows = false;
            bounds.Encapsulate(glassMesh.Bounds.Min);
            bounds.Encapsulate(glassMesh.Bounds.Max);
        }

        return (root, bounds);
    }

    private static Material Dressed(string name, Texture2D diffuse, Texture2D normal, Texture2D gloss)
    {
        var material = new Material(Shader.Find(Shader.StandardName)!) { Name = name };
        material.SetTexture("_MainTex", diffuse);
        material.SetTexture("_BumpMap", normal);
        material.SetTexture("_MetallicGlossMap", gloss);
        return material;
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
