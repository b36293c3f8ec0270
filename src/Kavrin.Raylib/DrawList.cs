using System.Numerics;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Raylib;

/// <summary>
/// What a frame draws, worked out on the CPU alone (no GL calls, so it runs headless): the cameras in
/// drawing order, the lit lights, every drawable renderer with its model matrix and world bounds, and
/// per camera its lights and its sub-meshes sorted by <see cref="DrawOrder"/>. Its lists are kept
/// from frame to frame, so building it allocates nothing once they have grown.
/// </summary>
public sealed class DrawList
{
    public const int MaxPointLights = 4;

    /// <summary>
    /// A piece whose bounding sphere spans less than this share of the screen's height is drawn with the cheaper
    /// program (no normal map, fewer shadow taps): its bumps and shadow edges are then a few pixels wide.
    /// </summary>
    public const float CheapBelowScreenShare = 0.15f;

    private static readonly Comparison<DrawItem> ItemOrder = DrawOrder.Compare;

    private readonly List<Drawable> _drawables = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _screenCameras = [];
    private readonly List<Camera> _ordered = [];
    private readonly List<Light> _lights = [];
    private readonly List<Light> _points = [];
    private readonly List<DrawItem> _items = [];
    private Vector3 _cameraPosition;

    /// <summary>Render-texture cameras first, then screen ones, each kind in depth order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Drawable> Drawables => _drawables;

    /// <summary>Enabled lights that give light.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The camera's sub-meshes in drawing order, after <see cref="BuildCamera"/>.</summary>
    public IReadOnlyList<DrawItem> Items => _items;

    /// <summary>The brightest directional light, after <see cref="BuildCamera"/>.</summary>
    public Light? Sun { get; private set; }

    /// <summary>The point lights nearest the camera, at most <see cref="MaxPointLights"/>, after <see cref="BuildCamera"/>.</summary>
    public IReadOnlyList<Light> Points => _points;

    /// <summary>Whether something the camera draws is lit and takes shadows, so a shadow map is worth drawing.</summary>
    public bool ReceivesShadows { get; private set; }

    /// <summary>Gathers the frame's cameras, lights and drawable renderers.</summary>
    public void Collect(World world)
    {
        _cameras.Clear();
        _screenCameras.Clear();
        // in draw order, render-texture cameras first since screen cameras may show their images
        Camera.AllCameras(world, _ordered);
        foreach (var camera in _ordered)
        {
            (camera.TargetTexture is null ? _screenCameras : _cameras).Add(camera);
        }

        _cameras.AddRange(_screenCameras);

        _lights.Clear();
        foreach (var light in world.Lights)
        {
            if (light.Intensity > 0f)
            {
                _lights.Add(light);
            }
        }

        _drawables.Clear();
        foreach (var listed in world.Renderers)
        {
            if (listed is not MeshRenderer renderer || renderer.Mesh is not { } mesh || mesh.Vertices.Length == 0)
            {
                continue;
            }

            var materials = renderer.CurrentMaterials;
            if (materials.Count == 0)
            {
                continue;
            }

            var model = renderer.Transform.LocalToWorldMatrix;
            _drawables.Add(new Drawable(renderer, mesh, model, mesh.Bounds.Transformed(model), materials, renderer.GameObject.Layer));
        }
    }

    /// <summary>Picks the camera's lights and sorts the sub-meshes it draws.</summary>
    public void BuildCamera(Camera camera)
    {
        _cameraPosition = camera.Transform.Position;
        Sun = null;
        _points.Clear();
        foreach (var light in _lights)
        {
            if (light.Type == LightType.Directional)
            {
                if (Sun is null || light.Intensity > Sun.Intensity)
                {
                    Sun = light;
                }
            }
            else if (light.Type == LightType.Point)
            {
                InsertByDistance(light);
            }
        }

        var orthographic = camera.Orthographic;
        var projectionScale = camera.ProjectionMatrix.M22;
        _items.Clear();
        ReceivesShadows = false;
        for (var d = 0; d < _drawables.Count; d++)
        {
            var drawable = _drawables[d];
            if (!camera.DrawsLayer(drawable.Layer))
            {
                continue;
            }

            var distance = Vector3.Distance(_cameraPosition, drawable.Bounds.Center);
            var cheap = ScreenShare(drawable.Bounds, distance, orthographic, projectionScale) < CheapBelowScreenShare;
            var subMeshes = Math.Min(drawable.Mesh.SubMeshCount, drawable.Materials.Count);
            for (var s = 0; s < subMeshes; s++)
            {
                var material = drawable.Materials[s];
                _items.Add(new DrawItem(material.RenderQueue, distance, (d << 8) | s, cheap));
                ReceivesShadows |= drawable.Renderer.ReceiveShadows && material.Shader.IsLit;
            }
        }

        _items.Sort(ItemOrder);
    }

    /// <summary>How much of the screen's height the bounds' sphere spans, seen from <paramref name="distance"/>.</summary>
    public static float ScreenShare(Bounds bounds, float distance, bool orthographic, float projectionScale)
    {
        var radius = bounds.Extents.Length();
        if (orthographic)
        {
            return radius * projectionScale;
        }

        // the camera inside the sphere sees it fill the screen
        return distance <= radius ? float.PositiveInfinity : radius * projectionScale / distance;
    }

    // nearest first, keeping the first found among equals, as a stable sort would
    private void InsertByDistance(Light light)
    {
        var distance = Vector3.DistanceSquared(light.Transform.Position, _cameraPosition);
        var at = _points.Count;
        while (at > 0 && Vector3.DistanceSquared(_points[at - 1].Transform.Position, _cameraPosition) > distance)
        {
            at--;
        }

        if (at >= MaxPointLights)
        {
            return;
        }

        _points.Insert(at, light);
        if (_points.Count > MaxPointLights)
        {
            _points.RemoveAt(_points.Count - 1);
        }
    }

    /// <summary>A renderer to draw: its mesh, where it stands, its world bounds, its materials and layer.</summary>
    public readonly record struct Drawable(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 Model, Bounds Bounds, IReadOnlyList<Material> Materials, int Layer);
}
