using System.Numerics;
using AR.Models;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Module2;

/// <summary>
/// Copies the room on the main loop: every wall's box with its plaster look (cut where a door or window is),
/// the floor's current mesh and planks, each shown piece's renderers and each door or window model in its hole. Meshes and pixels are copied (the floor refills its arrays in
/// place, a recolour replaces a piece's textures), so the snapshot can be written on another thread.
/// </summary>
public sealed class RoomSnapshotTaker
{
    public const string RootName = "room";
    public const string FloorName = "floor";

    private const float IdentityTolerance = 1e-6f;

    private readonly Dictionary<Mesh, ExportMesh[]> _meshes = [];
    private readonly Dictionary<Material, ExportMaterial> _materials = [];
    private readonly Dictionary<Texture2D, ExportImage> _images = [];

    private RoomSnapshotTaker()
    {
    }

    /// <param name="pieces">The pieces to write; one that is not shown (undone, deleted) is left out here too.</param>
    /// <param name="openings">The door and window models standing in the holes, with their items.</param>
    public static RoomSnapshot Take(IReadOnlyList<WallManager> walls, FloorGenerator? floor, IEnumerable<ARObjectModel> pieces, IEnumerable<(string ItemID, GameObject Model)>? openings = null)
    {
        ArgumentNullException.ThrowIfNull(walls);
        ArgumentNullException.ThrowIfNull(pieces);
        var taker = new RoomSnapshotTaker();
        var nodes = new List<ExportNode>();
        foreach (var wall in walls)
        {
            if (wall != null && taker.Wall(wall) is { } node)
            {
                nodes.Add(node);
            }
        }

        if (floor != null && taker.Floor(floor) is { } floorNode)
        {
            nodes.Add(floorNode);
        }

        foreach (var piece in pieces)
        {
            if (piece != null && taker.Piece(piece) is { } pieceNode)
            {
                nodes.Add(pieceNode);
            }
        }

        foreach (var (itemId, model) in openings ?? [])
        {
            if (model != null && model.ActiveInHierarchy && taker.Model(itemId, model, model.GetComponentsInChildren<MeshRenderer>()) is { } openingNode)
            {
                nodes.Add(openingNode);
            }
        }

        return new RoomSnapshot(new ExportNode(RootName, Vector3.Zero, Quaternion.Identity, Vector3.One, null, Matrix4x4.Identity, nodes));
    }

    // the box with its 3D look, also when the plan shows the walls as ink bands
    private ExportNode? Wall(WallManager wall)
    {
        var box = wall.wall;
        if (box == null || !box.GameObject.ActiveInHierarchy || box.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
        {
            return null;
        }

        var material = wall.wall3DMaterial ?? wall.wallRenderer?.SharedMaterial;
        Material[] materials = material is null ? [] : [material];
        var (position, rotation, scale, rest) = Pose(box.LocalToWorldMatrix);
        return new ExportNode(wall.GameObject.Name, position, rotation, scale, Copy(mesh, materials, wall.GameObject.Name), rest, []);
    }

    private ExportNode? Floor(FloorGenerator floor)
    {
        var renderer = floor.GetComponent<MeshRenderer>();
        if (!floor.GameObject.ActiveInHierarchy || renderer is null)
        {
            return null;
        }

        var (position, rotation, scale, rest) = Pose(floor.Transform.LocalToWorldMatrix);
        return new ExportNode(FloorName, position, rotation, scale, Copy(floor.Mesh, renderer.CurrentMaterials, FloorName), rest, []);
    }

    // the piece's node carries its world pose; each renderer's own offset from it goes into its vertices
    private ExportNode? Piece(ARObjectModel piece)
    {
        var shown = piece.InstantiatedObject;
        if (shown == null || !shown.ActiveInHierarchy || piece.Appearance is not { } appearance)
        {
            return null;
        }

        return Model(piece.ItemID ?? shown.Name, shown, appearance.objectMeshes);
    }

    private ExportNode? Model(string name, GameObject shown, IEnumerable<Renderer> renderers)
    {
        var (position, rotation, scale, _) = Pose(shown.Transform.LocalToWorldMatrix);
        var pieceMatrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        if (!Matrix4x4.Invert(pieceMatrix, out var toPiece))
        {
            (scale, pieceMatrix) = (Vector3.One, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
            Matrix4x4.Invert(pieceMatrix, out toPiece);
        }

        var parts = new List<ExportNode>();
        foreach (var renderer in renderers)
        {
            if (renderer is MeshRenderer { IsActiveAndEnabled: true, Mesh: { } mesh } meshRenderer)
            {
                var bake = Snap(meshRenderer.Transform.LocalToWorldMatrix * toPiece);
                var owner = $"{name} {meshRenderer.GameObject.Name}";
                parts.Add(new ExportNode(meshRenderer.GameObject.Name is { Length: > 0 } part ? part : $"{name} {parts.Count}", Vector3.Zero, Quaternion.Identity, Vector3.One, Copy(mesh, meshRenderer.CurrentMaterials, owner), bake, []));
            }
        }

        return parts.Count == 0 ? null : new ExportNode(name, position, rotation, scale, null, Matrix4x4.Identity, parts);
    }

    /// <summary>The matrix as a pose, and what the pose leaves over (identity unless it shears or is singular).</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale, Matrix4x4 Remainder) Pose(Matrix4x4 world)
    {
        if (!Matrix4x4.Decompose(world, out var scale, out var rotation, out var position) || !AllFinite(scale) || scale.X * scale.Y * scale.Z == 0f)
        {
            return (world.Translation, Quaternion.Identity, Vector3.One, Snap(world * Matrix4x4.CreateTranslation(-world.Translation)));
        }

        rotation = Quaternion.Normalize(rotation);
        var pose = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var inverse);
        return (position, rotation, scale, Snap(world * inverse));
    }

    // a rest within rounding of identity is identity, so a shared mesh stays shared in the file
    private static Matrix4x4 Snap(Matrix4x4 m)
    {
        var d = m - Matrix4x4.Identity;
        var largest = MathF.Max(
            MathF.Max(MathF.Max(MathF.Abs(d.M11), MathF.Abs(d.M12)), MathF.Max(MathF.Abs(d.M13), MathF.Abs(d.M14))),
            MathF.Max(
                MathF.Max(MathF.Max(MathF.Abs(d.M21), MathF.Abs(d.M22)), MathF.Max(MathF.Abs(d.M23), MathF.Abs(d.M24))),
                MathF.Max(
                    MathF.Max(MathF.Max(MathF.Abs(d.M31), MathF.Abs(d.M32)), MathF.Max(MathF.Abs(d.M33), MathF.Abs(d.M34))),
                    MathF.Max(MathF.Max(MathF.Abs(d.M41), MathF.Abs(d.M42)), MathF.Max(MathF.Abs(d.M43), MathF.Abs(d.M44))))));
        return largest < IdentityTolerance ? Matrix4x4.Identity : m;
    }

    private static bool AllFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A copy of the sub-meshes that are drawn (one per material, as the renderer draws them); null when none is.</summary>
    /// <param name="owner">Names a material that has no name of its own.</param>
    private ExportMesh? Copy(Mesh mesh, IReadOnlyList<Material> materials, string owner)
    {
        var drawn = Math.Min(mesh.SubMeshCount, materials.Count);
        if (drawn == 0 || mesh.Vertices.Length == 0)
        {
            return null;
        }

        var exportMaterials = new ExportMaterial[drawn];
        for (var i = 0; i < drawn; i++)
        {
            exportMaterials[i] = Look(materials[i], owner);
        }

        // a mesh drawn twice with the same looks (the walls' one box) is copied once
        if (_meshes.TryGetValue(mesh, out var copies))
        {
            foreach (var copy in copies)
            {
                if (copy.Materials.AsSpan().SequenceEqual(exportMaterials))
                {
                    return copy;
                }
            }
        }

        var count = mesh.Vertices.Length;
        var subMeshes = new int[drawn][];
        for (var i = 0; i < drawn; i++)
        {
            subMeshes[i] = [.. mesh.GetTriangles(i)];
        }

        var result = new ExportMesh(
            mesh.Name,
            [.. mesh.Vertices],
            mesh.Normals.Length == count ? [.. mesh.Normals] : [],
            mesh.Tangents.Length == count ? [.. mesh.Tangents] : [],
            mesh.UV.Length == count ? [.. mesh.UV] : [],
            mesh.Colors.Length == count ? [.. mesh.Colors] : [],
            subMeshes,
            exportMaterials);
        _meshes[mesh] = copies is null ? [result] : [.. copies, result];
        return result;
    }

    private ExportMaterial Look(Material material, string owner)
    {
        if (_materials.TryGetValue(material, out var copy))
        {
            return copy;
        }

        var alpha = material.IsKeywordEnabled(MaterialKeywords.AlphaBlend) || material.IsKeywordEnabled(MaterialKeywords.AlphaPremultiply)
            ? ExportAlpha.Blend
            : material.IsKeywordEnabled(MaterialKeywords.AlphaTest) ? ExportAlpha.Cutout : ExportAlpha.Opaque;
        // a piece's looks are made in code and keep their shader's name
        var name = material.Name.Length == 0 || material.Name == material.Shader.Name ? owner : material.Name;
        copy = new ExportMaterial(
            name,
            material.Shader.HasProperty(Material.ColorProperty) ? material.Color : Color.White,
            Pixels(material.GetTexture(Material.MainTextureProperty)),
            Pixels(material.GetTexture(AR.Visuals.ObjectAppearance.BumpMap)),
            material.GetFloat("_BumpScale"),
            Pixels(material.GetTexture(AR.Visuals.ObjectAppearance.MetallicGlossMap)),
            material.GetFloat("_Metallic"),
            material.GetFloat("_Glossiness"),
            alpha,
            material.GetFloat("_Cutoff"));
        _materials[material] = copy;
        return copy;
    }

    // only in-memory images can be written; a released one is no longer drawn either
    private ExportImage? Pixels(Texture? texture)
    {
        if (texture is not Texture2D image || image.IsReleased)
        {
            return null;
        }

        if (!_images.TryGetValue(image, out var copy))
        {
            copy = new ExportImage(image.Name, image.Width, image.Height, [.. image.GetRawData()], image.WrapMode == TextureWrapMode.Repeat, image.FilterMode != FilterMode.Point);
            _images[image] = copy;
        }

        return copy;
    }
}
