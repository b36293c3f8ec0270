using System.Numerics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Assets;

/// <summary>One node of a loaded model: its name, pose relative to its parent, what it draws and its children.</summary>
public sealed class ModelNode
{
    internal ModelNode(string name, Vector3 localPosition, Quaternion localRotation, Vector3 localScale, Mesh? mesh, IReadOnlyList<Material> materials, IReadOnlyList<ModelNode> children)
    {
        Name = name;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        LocalScale = localScale;
        Mesh = mesh;
        Materials = materials;
        Children = children;
    }

    public string Name { get; }

    public Vector3 LocalPosition { get; }

    public Quaternion LocalRotation { get; }

    public Vector3 LocalScale { get; }

    /// <summary>Shared by every instance; null for a node that only groups others.</summary>
    public Mesh? Mesh { get; }

    /// <summary>One per sub-mesh of <see cref="Mesh"/>, shared by every instance as their renderers' shared materials.</summary>
    public IReadOnlyList<Material> Materials { get; }

    public IReadOnlyList<ModelNode> Children { get; }

    /// <summary>This node and everything below it, parents before children.</summary>
    public IEnumerable<ModelNode> SelfAndDescendants()
    {
        var stack = new Stack<ModelNode>([this]);
        while (stack.TryPop(out var node))
        {
            yield return node;
            for (var i = node.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(node.Children[i]);
            }
        }
    }
}
