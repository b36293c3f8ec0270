using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// The furnished room the simulated device films, built in code from a seed: a 5 x 4 m wooden floor, four
/// walls (the west one plain white and featureless), a ceiling with a lamp, a rug, a low platform, a
/// table, a sofa and a shelf. Everything drawn sits on the "VirtualRoom" layer, which only the
/// <see cref="RoomCamera"/> draws; the tracking layer reads the room through <see cref="Surfaces"/>,
/// flat faces kept as data. The room has no colliders, so physics queries only ever meet what the app
/// placed and the detected planes. The room is axis-aligned at its object's position when built.
/// Its light is baked into its meshes when built; the switch and the dimmer tint the baked colours.
/// </summary>
public sealed class VirtualRoom : Behaviour
{
    public const string LayerName = "VirtualRoom";

    /// <summary>Floor size along X and Z, and the ceiling height, in metres.</summary>
    public const float Width = 5f;

    public const float Depth = 4f;

    public const float Height = 2.6f;

    /// <summary>Height of the platform's top, the second horizontal plane.</summary>
    public const float PlatformHeight = 0.15f;

    public const float TableHeight = 0.72f;

    /// <summary>Below this light level the camera image is too dark to track.</summary>
    public const float MinTrackingLight = 0.3f;

    /// <summary>What is left with the lamp switched off (a little light from outside).</summary>
    public const float LightOffLevel = 0.05f;

    /// <summary>Candidate feature points laid on every textured face.</summary>
    public const float FeaturesPerSquareMetre = 50f;

    private const float PointLightIntensity = 1.3f;
    private const float DirectionalIntensity = 0.6f;

    // ambient light is never taken below this share of what it was, so a dark room stays just visible
    private const float MinAmbientShare = 0.12f;

    private readonly List<RoomSurface> _surfaces = [];
    private readonly List<RoomSurface> _regions = [];
    private readonly List<Feature> _features = [];
    private readonly List<(Light Light, float Intensity)> _lights = [];
    private readonly List<(Material Material, Color Tint)> _bakedMaterials = [];
    private float _bakedAmbientShare = 1f;
    private GameObject? _content;
    private Material? _lampMaterial;
    private float? _savedAmbient;
    private bool _lightOn = true;
    private float _dimmer = 1f;

    /// <summary>The layer the room is drawn on (registered on first use).</summary>
    public static int Layer => LayerMask.Register(LayerName);

    public int Seed { get; private set; }

    public bool IsBuilt => _content is not null;

    /// <summary>Every face that can be seen or that hides what is behind it, walls and furniture included.</summary>
    public IReadOnlyList<RoomSurface> Surfaces => _surfaces;

    /// <summary>The faces planes can be found on: floor, walls, ceiling, platform top, table top.</summary>
    public IReadOnlyList<RoomSurface> PlaneRegions => _regions;

    public RoomSurface? Floor { get; private set; }

    public RoomSurface? PlatformTop { get; private set; }

    public RoomSurface? TableTop { get; private set; }

    /// <summary>The plain white wall that gives no features.</summary>
    public RoomSurface? FeaturelessWall { get; private set; }

    /// <summary>The box inside the walls, floor to ceiling.</summary>
    public Bounds Interior => new(Transform.Position + new Vector3(0f, Height * 0.5f, 0f), new Vector3(Width, Height, Depth));

    /// <summary>The switch of the ceiling lamp; key L flips it while <see cref="LightSwitchKeyEnabled"/>.</summary>
    public bool LightOn => _lightOn;

    /// <summary>How bright the room is, 0..1: the dimmer while the lamp is on, <see cref="LightOffLevel"/> while it is off.</summary>
    public float LightLevel => _lightOn ? _dimmer : LightOffLevel;

    public bool LightSwitchKeyEnabled { get; set; } = true;

    /// <summary>Raised by every rebuild, so trackers can drop what they found in the old room.</summary>
    internal int BuildVersion { get; private set; }

    /// <summary>Changes whenever what the room looks like does: a rebuild, the switch, the dimmer.</summary>
    public int Version { get; private set; }

    internal IReadOnlyList<Feature> Features => _features;

    public void SetLightOn(bool on)
    {
        if (_lightOn == on && IsBuilt)
        {
            return;
        }

        _lightOn = on;
        ApplyLight();
    }

    /// <summary>Sets the dimmer, 0..1, used while the lamp is on.</summary>
    public void SetLightLevel(float level)
    {
        var dimmer = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 1f;
        if (dimmer == _dimmer && IsBuilt)
        {
            return;
        }

        _dimmer = dimmer;
        ApplyLight();
    }

    /// <summary>The nearest face the ray meets from the front within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RoomHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        RoomSurface? best = null;
        var reach = maxDistance;
        foreach (var surface in _surfaces)
        {
            if (surface.Raycast(ray, reach, out var distance) && (best is null || distance < reach))
            {
                best = surface;
                reach = distance;
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = new RoomHit(ray.GetPoint(reach), reach, best);
        return true;
    }

    /// <summary>Builds (or rebuilds) the room for <paramref name="seed"/>; the same seed always gives the same room.</summary>
    public void Build(int seed)
    {
        if (_content is not null)
        {
            Destroy(_content);
        }

        _surfaces.Clear();
        _regions.Clear();
        _features.Clear();
        _lights.Clear();
        _bakedMaterials.Clear();
        Seed = seed;
        BuildVersion++;
        GameObject.Layer = Layer;
        _content = new GameObject(World, "Room Content") { Layer = Layer };
        _content.Transform.SetParent(Transform, worldPositionStays: false);
        // baked under the full light, whatever the dimmer says now
        var settings = RenderSettings.For(World);
        var lighting = new RoomLighting(_surfaces, settings.AmbientSkyColor, settings.AmbientGroundColor, _savedAmbient ?? settings.AmbientIntensity);
        new RoomLayout(this, _content, SeededRandom.FromSeed(seed)).Build(lighting, settings.ShadowSoftness);
        _bakedAmbientShare = lighting.AmbientShare;

        for (var i = 0; i < _surfaces.Count; i++)
        {
            if (_surfaces[i].IsPlaneRegion)
            {
                _surfaces[i].RegionIndex = _regions.Count;
                _regions.Add(_surfaces[i]);
            }
        }

        LayFeatures(new SeededRandom(SeededRandom.Combine(SeededRandom.FromSeed(seed), 0xFEA7)));
        ApplyLight();
    }

    internal void AddSurface(RoomSurface surface) => _surfaces.Add(surface);

    internal void AddBakedMaterial(Material material) => _bakedMaterials.Add((material, material.Color));

    /// <summary>
    /// What the baked colours are multiplied by at a light level: the lamps' light scales with the
    /// level and the ambient share with at least <see cref="MinAmbientShare"/>, as for lit objects;
    /// applied in sRGB, as the baked colours are.
    /// </summary>
    internal static float BakedTint(float level, float ambientShare)
    {
        if (level >= 1f)
        {
            return 1f;
        }

        var linear = ambientShare * MathF.Max(MinAmbientShare, level) + (1f - ambientShare) * level;
        return MathF.Pow(MathF.Max(linear, 0f), 1f / 2.2f);
    }

    internal void SetLandmarks(RoomSurface floor, RoomSurface platformTop, RoomSurface tableTop, RoomSurface featurelessWall)
    {
        Floor = floor;
        PlatformTop = platformTop;
        TableTop = tableTop;
        FeaturelessWall = featurelessWall;
    }

    internal void AddLight(Light light, Material? lampMaterial)
    {
        _lights.Add((light, light.Intensity));
        _lampMaterial ??= lampMaterial;
    }

    internal static float BaseIntensity(LightType type) => type == LightType.Point ? PointLightIntensity : DirectionalIntensity;

    protected override void Start()
    {
        if (!IsBuilt)
        {
            Build(Seed);
        }
    }

    protected override void Update()
    {
        if (LightSwitchKeyEnabled && World.Input.GetKeyDown(Key.L))
        {
            SetLightOn(!_lightOn);
        }
    }

    protected override void OnDestroy() => RestoreAmbient();

    private void LayFeatures(SeededRandom rng)
    {
        foreach (var surface in _surfaces)
        {
            if (!surface.Textured)
            {
                continue;
            }

            var polygon = surface.PolygonSpan;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in polygon)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            var count = (int)MathF.Round(surface.Area * FeaturesPerSquareMetre);
            for (int placed = 0, tries = 0; placed < count && tries < count * 4; tries++)
            {
                var local = new Vector2(rng.Range(min.X, max.X), rng.Range(min.Y, max.Y));
                if (Polygon2D.Contains(polygon, local))
                {
                    _features.Add(new Feature(surface.ToWorld(local), surface));
                    placed++;
                }
            }
        }
    }

    private void ApplyLight()
    {
        Version++;
        var level = LightLevel;
        var tint = BakedTint(level, _bakedAmbientShare);
        foreach (var (material, baseTint) in _bakedMaterials)
        {
            material.Color = new Color(baseTint.R * tint, baseTint.G * tint, baseTint.B * tint, baseTint.A);
        }

        foreach (var (light, intensity) in _lights)
        {
            if (light != null)
            {
                light.Intensity = intensity * level;
            }
        }

        _lampMaterial?.SetColor("_EmissionColor", _lightOn ? new Color(level, level * 0.95f, level * 0.85f) : Color.Black);
        if (level >= 1f)
        {
            RestoreAmbient();
            return;
        }

        // the room's darkness reaches everything lit in this world, placed furniture too, as a dark room would
        var settings = RenderSettings.For(World);
        _savedAmbient ??= settings.AmbientIntensity;
        settings.AmbientIntensity = _savedAmbient.Value * MathF.Max(MinAmbientShare, level);
    }

    private void RestoreAmbient()
    {
        if (_savedAmbient is { } saved)
        {
            RenderSettings.For(World).AmbientIntensity = saved;
            _savedAmbient = null;
        }
    }

    /// <summary>A candidate feature point: where it lies and on which face.</summary>
    internal readonly record struct Feature(Vector3 Position, RoomSurface Surface);
}
