using System.Numerics;
using SharpGLTF.Schema2;

namespace Kavrin.Content.Tests;

/// <summary>One .glb read with the glTF library: its node layout and the body's geometry in file units.</summary>
public sealed class ModelFile
{
    private ModelFile(string relativePath, ModelRoot model)
    {
        RelativePath = relativePath;
        Model = model;
        Roots = [.. model.DefaultScene.VisualChildren];
        var root = Roots[0];
        Children = [.. root.VisualChildren];
        Body = Children.FirstOrDefault(c => c.Name == "Body");
        Glass = Children.FirstOrDefault(c => c.Name.Contains("Glass", StringComparison.Ordinal));
    }

    public string RelativePath { get; }

    public string PieceId => Path.GetFileNameWithoutExtension(RelativePath);

    public ModelRoot Model { get; }

    public IReadOnlyList<Node> Roots { get; }

    public IReadOnlyList<Node> Children { get; }

    public Node? Body { get; }

    public Node? Glass { get; }

    /// <summary>Reads with full validation, as the app's loader does.</summary>
    public static ModelFile Read(string relativePath) =>
        new(relativePath, ModelRoot.ParseGLB(File.ReadAllBytes(ContentFolder.AssetPath(relativePath)), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict }));

    public static (Vector3 Min, Vector3 Max) Bounds(Node node)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions(node))
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    public static IEnumerable<Vector3> Positions(Node node) =>
        node.Mesh.Primitives.SelectMany(p => p.GetVertexAccessor("POSITION").AsVector3Array());

    /// <summary>
    /// The positions as the app's loader reads them: glTF is right-handed and the engine left-handed,
    /// so z changes sign (the engine's +Z is glTF's -Z).
    /// </summary>
    public static IEnumerable<Vector3> EnginePositions(Node node) => Positions(node).Select(p => p with { Z = -p.Z });

    /// <summary>Every triangle's corners in file space.</summary>
    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Node node)
    {
        foreach (var primitive in node.Mesh.Primitives)
        {
            var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
            foreach (var (a, b, c) in primitive.GetTriangleIndices())
            {
                yield return (positions[a], positions[b], positions[c]);
            }
        }
    }

    /// <summary>The highest surface a vertical line through (x, z) meets, or null if it meets none.</summary>
    public static float? TopAt(Node node, float x, float z)
    {
        float? top = null;
        foreach (var (a, b, c) in Triangles(node))
        {
            // barycentric coordinates of (x, z) in the triangle seen from above
            var d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-12f)
            {
                continue;
            }

            var l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            var l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            var l3 = 1f - l1 - l2;
            if (l1 < 0f || l2 < 0f || l3 < 0f)
            {
                continue;
            }

            var y = l1 * a.Y + l2 * b.Y + l3 * c.Y;
            top = top is { } t ? MathF.Max(t, y) : y;
        }

        return top;
    }
}
