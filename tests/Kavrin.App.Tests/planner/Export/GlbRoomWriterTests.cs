/*
 * Writes a one-piece room snapshot to GLB bytes, reads it back with GlbReader and compares each
 * triangle corner in world space. Comparing there, through both nodes' transforms, leaves the
 * writer free to store vertices and node poses in its own way. The case runs with a plain bake and
 * with a mirrored one, where winding and tangent sign must flip.
 */
using System.Numerics;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Module2;

namespace Kavrin.App.Tests.Planner.Export;

public sealed class GlbRoomWriterTests
{
    private static readonly ExportMaterial Plain = new("Plain", Color.White, null, null, 1f, null, 0f, 0.5f, ExportAlpha.Opaque, 0.5f);

    // two sub-meshes sharing vertex 2, each using only some of the five vertices
    private static readonly ExportMesh TwoParts = new(
        "Parts",
        [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0.5f), new(1f, 1f, 1f), new(2f, 0f, 1.5f)],
        [.. Enumerable.Repeat(-Vector3.UnitZ, 5)],
        [.. Enumerable.Repeat(new Vector4(1f, 0f, 0f, 1f), 5)],
        [new(0f, 0f), new(0f, 1f), new(0.5f, 0f), new(0.5f, 1f), new(1f, 0f)],
        [],
        [[0, 1, 2], [2, 3, 4]],
        [Plain, Plain with { Name = "Other", Metallic = 1f }]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_sub_mesh_reads_back_with_its_own_corners_in_the_turn_that_keeps_its_front(bool mirroredBake)
    {
        // The negative X scale mirrors the mesh, and the offset shows that the bake's translation
        // is applied too.
        var bake = mirroredBake ? Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0.3f, 0f, -0.2f) : Matrix4x4.Identity;
        var node = new ExportNode("piece", new Vector3(1f, 0f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), Vector3.One, TwoParts, bake, []);
        var snapshot = new RoomSnapshot(new ExportNode(RoomSnapshotTaker.RootName, Vector3.Zero, Quaternion.Identity, Vector3.One, null, Matrix4x4.Identity, [node]));

        var read = GlbReader.Read(GlbRoomWriter.Write(snapshot), "room", "The written room").Root.Children.Single();

        var toWorld = Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);
        var readToWorld = Matrix4x4.CreateScale(read.Scale) * Matrix4x4.CreateFromQuaternion(read.Rotation) * Matrix4x4.CreateTranslation(read.Position);
        var mesh = read.Mesh!.Mesh;
        Assert.Equal(2, mesh.SubMeshCount);
        // Each sub-mesh keeps just its three used vertices, so shared vertex 2 is stored twice: 3
        // + 3 = 6, not the source's five.
        Assert.Equal(6, mesh.Vertices.Length);
        Assert.Equal(["Plain", "Other"], read.Mesh.Materials.Select(m => m.Name));
        for (var s = 0; s < 2; s++)
        {
            // a mirror baked into the vertices turns the faces, so the corners swap to keep the front
            var source = TwoParts.SubMeshes[s];
            // For the first part, [0, 1, 2] becomes [0, 2, 1] under the mirror.
            int[] expected = mirroredBake ? [source[0], source[2], source[1]] : source;
            var triangle = mesh.GetTriangles(s);
            for (var c = 0; c < 3; c++)
            {
                // Vectors multiply from the left, so the bake applies first, then the node's
                // rotation and translation.
                var want = Vector3.Transform(TwoParts.Positions[expected[c]], bake * toWorld);
                var got = Vector3.Transform(mesh.Vertices[triangle[c]], readToWorld);
                Assert.True(Vector3.Distance(want, got) < 1e-4f, $"sub-mesh {s} corner {c}: expected {want}, read {got}");
                // W holds the bitangent's sign, 1 in the source, which a mirror reverses.
                Assert.Equal(mirroredBake ? -1f : 1f, mesh.Tangents[triangle[c]].W);
            }
        }
    }
}
