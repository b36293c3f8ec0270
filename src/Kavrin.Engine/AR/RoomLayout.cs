using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// Lays out one <see cref="VirtualRoom"/>: the drawn meshes under the room's content object and the
/// matching faces as data, both from the same numbers so what is drawn and what is tracked agree.
/// The seed moves and resizes the furniture a little and paints the textures; the arrangement stays.
/// The room's light is baked into its meshes' vertex colours once the lights stand (see <see cref="RoomLighting"/>).
/// </summary>
internal sealed class RoomLayout
{
    private const float W = VirtualRoom.Width;
    private const float D = VirtualRoom.Depth;
    private const float H = VirtualRoom.Height;

    // the size of the cells faces are cut into, so baked light varies across a face
    private const float Cell = 0.25f;

    private readonly VirtualRoom _room;
    private readonly GameObject _content;
    private readonly ulong _seed;
    private readonly SeededRandom _rng;
    private readonly Shader _baked = Shader.Find(Shader.BakedLitName) ?? throw new InvalidOperationException("The baked-light shader is missing");
    private readonly List<GameObject> _visuals = [];
    private Texture2D[] _pictures = [];

    public RoomLayout(VirtualRoom room, GameObject content, ulong seed)
    {
        _room = room;
        _content = content;
        _seed = seed;
        _rng = new SeededRandom(seed);
    }

    public void Build(RoomLighting lighting, float softness)
    {
        _pictures = RoomPaint.Take(_seed);
        var wood = Picture(RoomPicture.Floor);
        var floor = Rect("Floor", new Vector3(0f, 0f, 0f), Vector3.UnitY, Vector3.UnitZ, W, D, true, Lit(wood, new Vector2(W, D)));
        floor.PlaneRegion = floor;

        var ceiling = Rect("Ceiling", new Vector3(0f, H, 0f), -Vector3.UnitY, Vector3.UnitZ, W, D, false, Lit(null, Vector2.One, new Color(0.96f, 0.96f, 0.95f)), castShadows: false);
        ceiling.PlaneRegion = ceiling;

        var north = Rect("North Wall", new Vector3(0f, H / 2, D / 2), -Vector3.UnitZ, Vector3.UnitY, W, H, true, Lit(Picture(RoomPicture.Wallpaper), new Vector2(W / 1.2f, H / 1.2f)), castShadows: false);
        var south = Rect("South Wall", new Vector3(0f, H / 2, -D / 2), Vector3.UnitZ, Vector3.UnitY, W, H, true, Lit(Picture(RoomPicture.SouthPlaster), new Vector2(W, H)), castShadows: false);
        var east = Rect("East Wall", new Vector3(W / 2, H / 2, 0f), -Vector3.UnitX, Vector3.UnitY, D, H, true, Lit(Picture(RoomPicture.EastPlaster), new Vector2(D, H)), castShadows: false);
        var west = Rect("West Wall", new Vector3(-W / 2, H / 2, 0f), Vector3.UnitX, Vector3.UnitY, D, H, false, Lit(null, Vector2.One, new Color(0.97f, 0.97f, 0.97f)), castShadows: false);
        foreach (var wall in new[] { north, south, east, west })
        {
            wall.PlaneRegion = wall;
        }

        // the rug lies on the floor, so what is seen on it builds the floor's plane
        var rugSize = new Vector2(1.8f + _rng.Jitter(0.1f), 1.2f + _rng.Jitter(0.1f));
        var rug = Rect("Rug", new Vector3(_rng.Jitter(0.15f), 0.005f, -0.1f + _rng.Jitter(0.15f)), Vector3.UnitY, Vector3.UnitZ, rugSize.X, rugSize.Y, true, Lit(Picture(RoomPicture.Rug), Vector2.One));
        rug.PlaneRegion = floor;

        // a low platform in the far right corner: the second horizontal plane
        var platformMin = new Vector2(0.6f + _rng.Jitter(0.1f), 0.8f + _rng.Jitter(0.1f));
        var platformMax = new Vector2(W / 2 - 0.05f, D / 2 - 0.05f);
        var platformSize = new Vector3(platformMax.X - platformMin.X, VirtualRoom.PlatformHeight, platformMax.Y - platformMin.Y);
        var platformCentre = new Vector3((platformMin.X + platformMax.X) / 2, VirtualRoom.PlatformHeight / 2, (platformMin.Y + platformMax.Y) / 2);
        var platformTop = Box("Platform", platformCentre, platformSize, Lit(Picture(RoomPicture.PlatformFabric), Vector2.One), textured: true, topIsRegion: true, onFloor: true)!;

        var tableCentre = new Vector3(-1.3f + _rng.Jitter(0.1f), 0f, -0.5f + _rng.Jitter(0.1f));
        var tableWood = Lit(Picture(RoomPicture.TableWood), Vector2.One);
        var tableTop = Box("Table Top", tableCentre with { Y = VirtualRoom.TableHeight - 0.02f }, new Vector3(1f, 0.04f, 0.6f), tableWood, textured: true, topIsRegion: true, onFloor: false)!;
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var leg = tableCentre + new Vector3(sx * 0.44f, (VirtualRoom.TableHeight - 0.04f) / 2, sz * 0.24f);
            Box("Table Leg", leg, new Vector3(0.05f, VirtualRoom.TableHeight - 0.04f, 0.05f), tableWood, textured: true, topIsRegion: false, onFloor: true);
        }

        // sofa along the east wall, shelf against the north wall
        // the fabric is painted grey and takes its seeded colour from the material
        var sofaTint = new Color(_rng.Range(0.25f, 0.45f), _rng.Range(0.3f, 0.45f), _rng.Range(0.35f, 0.55f));
        var scale = RoomPaint.SofaFabricScale;
        var fabric = Lit(Picture(RoomPicture.SofaFabric), Vector2.One, new Color(sofaTint.R * scale, sofaTint.G * scale, sofaTint.B * scale));
        var sofaZ = -0.6f + _rng.Jitter(0.1f);
        Box("Sofa Seat", new Vector3(W / 2 - 0.475f, 0.22f, sofaZ), new Vector3(0.85f, 0.44f, 1.9f), fabric, true, false, true);
        Box("Sofa Back", new Vector3(W / 2 - 0.13f, 0.45f, sofaZ), new Vector3(0.16f, 0.9f, 1.9f), fabric, true, false, true);
        Box("Sofa Arm", new Vector3(W / 2 - 0.475f, 0.32f, sofaZ - 1.05f), new Vector3(0.85f, 0.64f, 0.2f), fabric, true, false, true);
        Box("Sofa Arm", new Vector3(W / 2 - 0.475f, 0.32f, sofaZ + 1.05f), new Vector3(0.85f, 0.64f, 0.2f), fabric, true, false, true);
        Box("Shelf", new Vector3(-1.5f + _rng.Jitter(0.1f), 0.9f, D / 2 - 0.2f), new Vector3(0.9f, 1.8f, 0.35f), Lit(Picture(RoomPicture.ShelfWood), Vector2.One), true, false, true);

        var lamp = Lit(null, Vector2.One, new Color(1f, 0.98f, 0.92f));
        Box("Lamp Shade", new Vector3(0f, H - 0.05f, 0f), new Vector3(0.45f, 0.06f, 0.45f), lamp, textured: false, topIsRegion: false, onFloor: false);

        AddLight("Ceiling Light", new Vector3(0f, H - 0.15f, 0f), Quaternion.Identity, LightType.Point, lamp);
        AddLight("Room Light", new Vector3(0f, H - 0.2f, 0f), EulerAngles.ToQuaternion(55f, 30f, 0f), LightType.Directional, null);
        _room.SetLandmarks(floor, platformTop, tableTop, west);

        foreach (var light in _content.GetComponentsInChildren<Light>())
        {
            lighting.AddLight(light, VirtualRoom.BaseIntensity(light.Type), softness);
        }

        // the meshes are plain data by now, so they are baked side by side on the worker threads
        var parts = new (Mesh Mesh, Matrix4x4 Model)[_visuals.Count];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = (_visuals[i].GetComponent<MeshFilter>()!.Mesh!, _visuals[i].Transform.LocalToWorldMatrix);
        }

        Parallel.For(0, parts.Length, i => lighting.Bake(parts[i].Mesh, parts[i].Model));
    }

    private Texture2D Picture(RoomPicture picture) => _pictures[(int)picture];

    /// <summary>A material of the baked-light shader, tinted by the room's light level (<see cref="VirtualRoom"/>).</summary>
    private Material Lit(Texture2D? texture, Vector2 tiling, Color? tint = null)
    {
        var material = new Material(_baked) { Color = tint ?? Color.White, MainTexture = texture };
        material.SetTextureScale(Material.MainTextureProperty, tiling);
        _room.AddBakedMaterial(material);
        return material;
    }

    /// <summary>A rectangle facing <paramref name="normal"/>, its local Z along <paramref name="alongZ"/>; sizes along local X and Z.</summary>
    private RoomSurface Rect(string name, Vector3 centre, Vector3 normal, Vector3 alongZ, float sizeX, float sizeZ, bool textured, Material material, bool castShadows = true)
    {
        var rotation = EulerAngles.LookRotation(alongZ, normal);
        var visual = Visual(name, centre, rotation, RoomMeshes.Plane(sizeX, sizeZ, Cell), material);
        visual.GetComponent<MeshRenderer>()!.CastShadows = castShadows;
        var face = Face(name, centre, rotation, sizeX, sizeZ, textured);
        face.CastsShadow = castShadows;
        return face;
    }

    /// <summary>A box drawn as one mesh and kept as its faces; a box standing on the floor keeps no bottom face (nothing can see it).</summary>
    private RoomSurface? Box(string name, Vector3 centre, Vector3 size, Material material, bool textured, bool topIsRegion, bool onFloor)
    {
        Visual(name, centre, Quaternion.Identity, RoomMeshes.Box(size, Cell), material);
        var h = size / 2;
        var top = Face(name + " Top", centre + new Vector3(0f, h.Y, 0f), EulerAngles.LookRotation(Vector3.UnitZ, Vector3.UnitY), size.X, size.Z, textured);
        if (topIsRegion)
        {
            top.PlaneRegion = top;
        }

        if (!onFloor)
        {
            Face(name + " Bottom", centre - new Vector3(0f, h.Y, 0f), EulerAngles.LookRotation(Vector3.UnitZ, -Vector3.UnitY), size.X, size.Z, textured);
        }

        Face(name + " Side", centre + new Vector3(h.X, 0f, 0f), EulerAngles.LookRotation(Vector3.UnitY, Vector3.UnitX), size.Z, size.Y, textured);
        Face(name + " Side", centre - new Vector3(h.X, 0f, 0f), EulerAngles.LookRotation(Vector3.UnitY, -Vector3.UnitX), size.Z, size.Y, textured);
        Face(name + " Side", centre + new Vector3(0f, 0f, h.Z), EulerAngles.LookRotation(Vector3.UnitY, Vector3.UnitZ), size.X, size.Y, textured);
        Face(name + " Side", centre - new Vector3(0f, 0f, h.Z), EulerAngles.LookRotation(Vector3.UnitY, -Vector3.UnitZ), size.X, size.Y, textured);
        return topIsRegion ? top : null;
    }

    private RoomSurface Face(string name, Vector3 localCentre, Quaternion localRotation, float sizeX, float sizeZ, bool textured)
    {
        var hx = sizeX / 2;
        var hz = sizeZ / 2;
        var pose = new Pose(_room.Transform.TransformPoint(localCentre), Quaternion.Normalize(_room.Transform.Rotation * localRotation));
        var surface = new RoomSurface(name, pose, [new(-hx, -hz), new(-hx, hz), new(hx, hz), new(hx, -hz)], textured);
        _room.AddSurface(surface);
        return surface;
    }

    private GameObject Visual(string name, Vector3 localCentre, Quaternion localRotation, Mesh mesh, Material material)
    {
        var go = new GameObject(_room.World, name) { Layer = VirtualRoom.Layer };
        go.Transform.SetParent(_content.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localCentre;
        go.Transform.LocalRotation = localRotation;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        // the room's shadows are in its vertex colours
        renderer.ReceiveShadows = false;
        _visuals.Add(go);
        return go;
    }

    private void AddLight(string name, Vector3 localPosition, Quaternion localRotation, LightType type, Material? lamp)
    {
        var go = new GameObject(_room.World, name) { Layer = VirtualRoom.Layer };
        go.Transform.SetParent(_content.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        var light = go.AddComponent<Light>();
        light.Type = type;
        light.Intensity = VirtualRoom.BaseIntensity(type);
        if (type == LightType.Point)
        {
            light.Range = 7f;
            light.Color = new Color(1f, 0.95f, 0.86f);
        }
        else
        {
            light.Shadows = LightShadows.Soft;
            light.ShadowStrength = 0.5f;
        }

        _room.AddLight(light, lamp);
    }
}
