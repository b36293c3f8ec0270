using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Assets;

/// <summary>
/// A loaded model as data owned by the <see cref="AssetAddressSystem"/>: not a scene object itself, but
/// the source of any number of copies made with <see cref="Instantiate"/>. Copies share its meshes and
/// materials; it lives until the last load of its address is released.
/// </summary>
public sealed class ModelTemplate
{
    internal ModelTemplate(string address, ModelNode root, int vertexCount, Bounds bounds, bool hasGeometry)
    {
        Address = address;
        Root = root;
        VertexCount = vertexCount;
        Bounds = bounds;
        HasGeometry = hasGeometry;
    }

    public string Address { get; }

    public ModelNode Root { get; }

    /// <summary>The vertices one instance draws (a mesh used by two nodes counts twice).</summary>
    public int VertexCount { get; }

    /// <summary>The box around everything drawn, in the root's own space (its pose not applied).</summary>
    public Bounds Bounds { get; }

    /// <summary>Whether anything is drawn; a model without geometry gets no collider.</summary>
    public bool HasGeometry { get; }

    /// <summary>Set once the last load of the address was released; instantiating is refused then.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// Builds the object tree in <paramref name="world"/>'s current scene: one object per node with the
    /// node's local pose (the root named <paramref name="name"/>, the others after their nodes), a
    /// <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> where a node draws, and a
    /// <see cref="BoxCollider"/> on the root around everything drawn.
    /// </summary>
    public GameObject Instantiate(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (IsReleased)
        {
            throw new InvalidOperationException($"Model \"{Address}\" was released; load it again before making copies");
        }

        var root = Build(world, Root, name, parent: null);
        if (HasGeometry)
        {
            var collider = root.AddComponent<BoxCollider>();
            collider.Center = Bounds.Center;
            collider.Size = Bounds.Size;
        }

        return root;
    }

    /// <summary>The template for read model data, with one material per glTF material (on the main loop).</summary>
    internal static ModelTemplate FromData(string address, GlbReader.ModelData data)
    {
        var shader = Shader.Find(Shader.StandardName) ?? throw new InvalidOperationException("The Standard shader is missing");
        var materials = new Dictionary<int, Material>();

        Material MaterialFor(GlbReader.MaterialData source)
        {
            if (!materials.TryGetValue(source.Index, out var material))
            {
                material = new Material(shader) { Name = source.Name, Color = source.BaseColor };
                if (source.Alpha == SharpGLTF.Schema2.AlphaMode.BLEND)
                {
                    MaterialPresets.Apply(material, MaterialMode.Fade);
                }
                else if (source.Alpha == SharpGLTF.Schema2.AlphaMode.MASK)
                {
                    MaterialPresets.Apply(material, MaterialMode.Cutout);
                    material.SetFloat("_Cutoff", source.AlphaCutoff);
                }

                materials[source.Index] = material;
            }

            return material;
        }

        ModelNode NodeFor(GlbReader.NodeData source) => new(
            source.Name,
            source.Position,
            source.Rotation,
            source.Scale,
            source.Mesh?.Mesh,
            source.Mesh is { } mesh ? [.. mesh.Materials.Select(MaterialFor)] : [],
            [.. source.Children.Select(NodeFor)]);

        return new ModelTemplate(address, NodeFor(data.Root), data.VertexCount, data.Bounds, data.HasGeometry);
    }

    /// <summary>Lets the backend free the GPU copies of the meshes; instances still in a scene upload them again.</summary>
    internal void Release()
    {
        IsReleased = true;
        foreach (var node in Root.SelfAndDescendants())
        {
            // the backend frees an uploaded copy once the mesh no longer holds its handle
            node.Mesh?.GpuHandle = null;
        }
    }

    private static GameObject Build(World world, ModelNode node, string name, Transform? parent)
    {
        var gameObject = new GameObject(world, name);
        var transform = gameObject.Transform;
        if (parent is not null)
        {
            transform.SetParent(parent, worldPositionStays: false);
        }

        transform.LocalPosition = node.LocalPosition;
        transform.LocalRotation = node.LocalRotation;
        transform.LocalScale = node.LocalScale;
        if (node.Mesh is not null)
        {
            gameObject.AddComponent<MeshFilter>().Mesh = node.Mesh;
            gameObject.AddComponent<MeshRenderer>().SharedMaterials = [.. node.Materials];
        }

        foreach (var child in node.Children)
        {
            Build(world, child, child.Name, transform);
        }

        return gameObject;
    }
}
