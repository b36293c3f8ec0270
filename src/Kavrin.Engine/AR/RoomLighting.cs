using System.Numerics;
using System.Runtime.CompilerServices;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// Works out once how the room's lamp, its directional light and the ambient light fall on each vertex
/// of the room, with soft shadows of the furniture from rays against the room's faces, and keeps the
/// result in the vertex colours (in sRGB, so texture x vertex colour gives the lit diffuse colour).
/// The same diffuse terms, falloff and shadow strength as the lit shader, so the room looks as it did
/// when lit per pixel, less the highlights. A room build is the only caller, so the hot paths are
/// compiled optimised from their first call rather than run as unoptimised first-call code.
/// </summary>
internal sealed class RoomLighting
{
    // offsets of the shadow rays across the light's beam, as the soft shadow filter spreads its taps
    private static readonly Vector2[] Disc =
    [
        new(0f, 0f), new(-0.942f, -0.399f), new(0.946f, -0.769f), new(-0.094f, -0.929f),
        new(-0.916f, 0.458f), new(0.975f, 0.756f), new(0.537f, -0.474f), new(-0.242f, 0.997f),
    ];

    private readonly IReadOnlyList<RoomSurface> _surfaces;
    private readonly List<Occluder> _occluders = [];
    private bool _occludersReady;
    private readonly List<(Vector3 Position, Vector3 Radiance, float Range)> _points = [];
    private (Vector3 Direction, Vector3 Radiance, float Strength, float Softness)? _sun;
    private readonly Vector3 _sky;
    private readonly Vector3 _ground;
    private double _ambientSum;
    private double _directSum;

    /// <param name="surfaces">The faces that may stop light, read when baking starts (the room adds them as it is laid out).</param>
    public RoomLighting(IReadOnlyList<RoomSurface> surfaces, Color ambientSky, Color ambientGround, float ambientIntensity)
    {
        _surfaces = surfaces;
        _sky = ToLinear(ambientSky) * ambientIntensity;
        _ground = ToLinear(ambientGround) * ambientIntensity;
    }

    /// <summary>Of all light baked so far, the share that is ambient (kept in part when the room darkens).</summary>
    public float AmbientShare => _ambientSum + _directSum > 0 ? (float)(_ambientSum / (_ambientSum + _directSum)) : 1f;

    public void AddLight(Light light, float intensity, float softness)
    {
        var radiance = ToLinear(light.Color) * intensity;
        if (light.Type == LightType.Point)
        {
            _points.Add((light.Transform.Position, radiance, light.Range));
        }
        else if (light.Type == LightType.Directional)
        {
            var strength = light.Shadows == LightShadows.None ? 0f : light.ShadowStrength;
            _sun = (Vector3.Normalize(light.Direction), radiance, strength, light.Shadows == LightShadows.Soft ? softness : 0f);
        }
    }

    /// <summary>Fills <paramref name="mesh"/>'s vertex colours for the mesh placed by <paramref name="model"/>; meshes may be baked on several threads at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Bake(Mesh mesh, Matrix4x4 model)
    {
        lock (_occluders)
        {
            if (!_occludersReady)
            {
                foreach (var surface in _surfaces)
                {
                    if (surface.CastsShadow)
                    {
                        _occluders.Add(Occluder.Of(surface));
                    }
                }

                _occludersReady = true;
            }
        }

        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colours = new Color[vertices.Length];
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        double ambientSum = 0, directSum = 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], model);
            var n = i < normals.Length ? Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY;
            var light = Light(p, n, out var ambient);
            ambientSum += Luminance(ambient);
            directSum += Luminance(light - ambient);
            colours[i] = new Color(ToGamma(light.X), ToGamma(light.Y), ToGamma(light.Z), 1f);
        }

        mesh.Colors = colours;
        mesh.MarkChanged();
        lock (_occluders)
        {
            _ambientSum += ambientSum;
            _directSum += directSum;
        }
    }

    /// <summary>Linear light reaching a white matte point at <paramref name="p"/> facing <paramref name="n"/>.</summary>
    public Vector3 Light(Vector3 p, Vector3 n, out Vector3 ambient)
    {
        ambient = Vector3.Lerp(_ground, _sky, Math.Clamp(n.Y * 0.5f + 0.5f, 0f, 1f));
        var total = ambient;
        foreach (var (position, radiance, range) in _points)
        {
            var toLight = position - p;
            var distance = toLight.Length();
            var nl = Vector3.Dot(n, toLight / MathF.Max(distance, 1e-4f));
            if (nl <= 0f)
            {
                continue;
            }

            var x = distance / MathF.Max(range, 1e-4f);
            var window = Math.Clamp(1f - x * x, 0f, 1f);
            total += radiance * (window * window / (1f + 25f * x * x) * nl);
        }

        if (_sun is { } sun)
        {
            var toLight = -sun.Direction;
            var nl = Vector3.Dot(n, toLight);
            if (nl > 0f)
            {
                total += sun.Radiance * (nl * MathF.Max(0f, 1f - sun.Strength * (1f - Visibility(p, n, sun.Direction, sun.Softness))));
            }
        }

        return total;
    }

    /// <summary>The share of rays towards the light, spread across its beam, that no face stops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Visibility(Vector3 p, Vector3 n, Vector3 direction, float softness)
    {
        var side = Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(direction, side);
        var origin = p + n * 0.01f;
        var taps = softness > 0f ? Disc.Length : 1;
        var open = 0;
        for (var t = 0; t < taps; t++)
        {
            var start = origin + (side * Disc[t].X + up * Disc[t].Y) * softness;
            if (!Blocked(new Ray(start, -direction)))
            {
                open++;
            }
        }

        return (float)open / taps;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Blocked(Ray ray)
    {
        var inverse = new Vector3(1f / ray.Direction.X, 1f / ray.Direction.Y, 1f / ray.Direction.Z);
        foreach (var occluder in _occluders)
        {
            // faces are one-sided, and most are nowhere near the ray: both cheaper to rule out than the polygon test
            if (Vector3.Dot(ray.Direction, occluder.Normal) > -1e-6f || !occluder.Crosses(ray.Origin, inverse))
            {
                continue;
            }

            if (occluder.Surface.Raycast(ray, 20f, out var distance) && distance > 1e-3f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A face that stops light, with its world box for a quick test.</summary>
    private readonly record struct Occluder(RoomSurface Surface, Vector3 Normal, Vector3 Min, Vector3 Max)
    {
        public static Occluder Of(RoomSurface surface)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var corner in surface.Polygon)
            {
                var p = surface.ToWorld(corner);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            var pad = new Vector3(1e-3f);
            return new Occluder(surface, surface.Normal, min - pad, max + pad);
        }

        /// <summary>Whether the ray from <paramref name="origin"/> (direction given by its reciprocal) passes through the box ahead.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Crosses(Vector3 origin, Vector3 inverseDirection)
        {
            var a = (Min - origin) * inverseDirection;
            var b = (Max - origin) * inverseDirection;
            var near = Vector3.Min(a, b);
            var far = Vector3.Max(a, b);
            var enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
            var exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
            return exit >= MathF.Max(enter, 0f);
        }
    }

    private static Vector3 ToLinear(Color c) => new(MathF.Pow(MathF.Max(c.R, 0f), 2.2f), MathF.Pow(MathF.Max(c.G, 0f), 2.2f), MathF.Pow(MathF.Max(c.B, 0f), 2.2f));

    private static float ToGamma(float v) => MathF.Pow(MathF.Max(v, 0f), 1f / 2.2f);

    private static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
