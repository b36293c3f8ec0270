using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// The default looks of detected planes (translucent tiles inside a clear border line) and feature
/// points (small yellow dots), as inactive template objects for <see cref="PlaneDetector.PlanePrefab"/>
/// and <see cref="FeaturePointDetector.PointCloudPrefab"/>. Textures are painted in code.
/// </summary>
public static class ArVisuals
{
    /// <summary>Metres one tile of the plane pattern covers.</summary>
    public const float TileSize = 0.2f;

    /// <summary>Width of the line around a plane, in metres.</summary>
    public const float BorderWidth = 0.015f;

    /// <summary>Edge of one point's square, in metres.</summary>
    public const float PointSize = 0.012f;

    /// <summary>An inactive object with a renderer drawing the tiles (first sub-mesh) and the border (second).</summary>
    public static GameObject CreatePlaneTemplate(World world, Transform? parent = null) =>
        Template(world, parent, "Plane Visual", CreatePlaneMaterials());

    public static GameObject CreatePointCloudTemplate(World world, Transform? parent = null) =>
        Template(world, parent, "Point Cloud Visual", [CreatePointMaterial()]);

    /// <summary>Tiles, then border, both "Unlit/Transparent".</summary>
    public static Material[] CreatePlaneMaterials()
    {
        var tiles = new Material(Transparent()) { Name = "Plane Tiles", Color = Color.White, MainTexture = TileTexture() };
        var border = new Material(Transparent()) { Name = "Plane Border", Color = new Color(1f, 1f, 1f, 0.9f), MainTexture = Texture2D.Solid(Color.White) };
        return [tiles, border];
    }

    public static Material CreatePointMaterial() =>
        new(Transparent()) { Name = "Feature Points", Color = new Color(1f, 0.85f, 0.2f), MainTexture = DotTexture() };

    /// <summary>A square of faint white with a brighter line along its edges, repeated across a plane.</summary>
    internal static Texture2D TileTexture(int size = 64)
    {
        var texture = new Texture2D(size, size, "Plane Tile") { WrapMode = TextureWrapMode.Repeat };
        var fill = new Color(1f, 1f, 1f, 0.16f);
        var line = new Color(1f, 1f, 1f, 0.55f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y));
                texture.SetPixel(x, y, edge < 2 ? line : fill);
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>A round dot, opaque in the middle and fading at its rim.</summary>
    internal static Texture2D DotTexture(int size = 32)
    {
        var texture = new Texture2D(size, size, "Feature Point");
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - radius) * (x + 0.5f - radius) + (y + 0.5f - radius) * (y + 0.5f - radius)) / radius;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp((1f - d) * 4f, 0f, 1f)));
            }
        }

        texture.Apply();
        return texture;
    }

    private static Shader Transparent() => Shader.Find(Shader.UnlitTransparentName) ?? throw new InvalidOperationException("The Unlit/Transparent shader is missing");

    private static GameObject Template(World world, Transform? parent, string name, Material[] materials)
    {
        ArgumentNullException.ThrowIfNull(world);
        var go = new GameObject(world, name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        // a template is never drawn itself, only copied
        go.SetActive(false);
        return go;
    }
}
