/*
 * Exports a planned room to a .glb file through the planner's own button and compares what was
 * written with what the planner holds in memory. The tests share one pattern: set the room up
 * through ExportingPlanner, tap export, then read the file back with the strict reader, as raw
 * JSON, with SharpGLTF or with the glTF validator. Geometry is compared vertex by vertex in world
 * space, so a wrong parent, scale or rotation shows up as a distance. The last tests cover hidden
 * pieces, a blocked album folder and the naming of files that would collide.
 */
using System.Numerics;
using System.Text.Json;
using AR.Models;
using AR.Visuals;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Module2;
using SharpGLTF.Schema2;
using static Models.Enums;
using GltfMaterial = SharpGLTF.Schema2.Material;
using Mesh = Kavrin.Engine.Rendering.Mesh;

namespace Kavrin.App.Tests.Planner.Export;

/// <summary>
/// xUnit does not run the tests of one collection side by side, which keeps these from overlapping
/// with others that name the same collection.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class RoomExportTests : IDisposable
{
    /// <summary>
    /// The largest distance at which two points still count as the same, in metres.
    /// </summary>
    private const float Millimetre = 0.001f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the pieces or
    /// files of another through this field; Dispose ends the room after the case.
    /// </summary>
    private readonly ExportingPlanner _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the order reads left to right:
    /// scale first, then turn, then move. For the same reason a child goes before its parent, as in
    /// Local(part) * Local(pieceNode).
    /// </summary>
    private static Matrix4x4 Local(GlbReader.NodeData node) =>
        Matrix4x4.CreateScale(node.Scale) * Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);

    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        // A NaN coordinate fails here too, since a comparison with NaN is false.
        Assert.True(Vector3.Distance(expected, actual) <= Millimetre, $"{what}: expected {expected}, read {actual}");
    }

    /// <summary>Every vertex of <paramref name="read"/> placed by <paramref name="readToWorld"/> lands where the planner draws that vertex of <paramref name="drawn"/>.</summary>
    private static void AssertSameWorldVertices(Mesh drawn, Matrix4x4 drawnToWorld, Mesh read, Matrix4x4 readToWorld, string what)
    {
        // The counts are compared first, because the loop indexes both arrays by the drawn one's
        // length and a shorter mesh would otherwise end in an index exception instead of a clear
        // failure.
        Assert.Equal(drawn.Vertices.Length, read.Vertices.Length);
        for (var i = 0; i < drawn.Vertices.Length; i++)
        {
            // Both sides are taken to world space before comparing, so the file may split a
            // placement between nodes differently from the scene as long as the vertices end up in
            // the same spot.
            AssertNear(Vector3.Transform(drawn.Vertices[i], drawnToWorld), Vector3.Transform(read.Vertices[i], readToWorld), $"{what} vertex {i}");
        }

        // the same corners in the same turn: the front faces stay front faces
        Assert.Equal(drawn.GetTriangles(0), read.GetTriangles(0));
    }

    [Fact]
    public void The_strict_reader_finds_the_walls_floor_and_piece_where_the_planner_shows_them()
    {
        // a piece with a glass part: two renderers, one of them faded
        var piece = _room.Place("Table02_Borrow", FurnitureCategory.Tables, new Vector3(0.9f, 0f, 0.5f), yawDegrees: 30f);

        var result = _room.TapExport();

        // The message is passed along so that a failed export gives its reason in the test output.
        Assert.True(result.Succeeded, result.Message);
        Assert.Equal(_room.Album, Path.GetDirectoryName(result.Path));
        // The name carries date and time down to the second, for example
        // room-2026-12-30-081500.glb.
        Assert.Matches(@"^room-\d{4}-\d{2}-\d{2}-\d{6}\.glb$", Path.GetFileName(result.Path));
        Assert.Contains(RoomExporter.ExportedLog + result.Path, _room.Planner.App.Log.Texts(LogLevel.Info));

        var root = ExportingPlanner.Read(result.Path).Root;
        Assert.Equal(RoomSnapshotTaker.RootName, root.Name);
        // The order is part of the check, and the code below relies on it: children 0 to 3 are
        // walls, 4 is the floor and 5 is the piece.
        Assert.Equal(["wall[0]", "wall[1]", "wall[2]", "wall[3]", RoomSnapshotTaker.FloorName, piece.ItemID], root.Children.Select(c => c.Name));

        var walls = _room.Planner.View.Walls;
        for (var i = 0; i < walls.Count; i++)
        {
            var box = walls[i].wall!;
            var node = root.Children[i];
            AssertNear(box.Position, node.Position, node.Name);
            // A wall hangs directly under the root, and the root's own transform is not multiplied
            // in, so this passes only while the root adds no movement, turn or scale.
            AssertSameWorldVertices(box.GetComponent<MeshFilter>()!.Mesh!, box.LocalToWorldMatrix, node.Mesh!.Mesh, Local(node), node.Name);
        }

        var floor = root.Children[4].Mesh!.Mesh;
        // The floor has one vertex for each key point, in the same order, so corner i can be
        // compared with vertex i without searching.
        var corners = _room.Planner.History.keyPoints.Select(p => p.Position).ToArray();
        Assert.Equal(corners.Length, floor.Vertices.Length);
        for (var i = 0; i < corners.Length; i++)
        {
            AssertNear(corners[i], floor.Vertices[i], $"floor corner {i}");
        }

        // With the vertices already matched one to one, equal indices mean the same triangles with
        // the same facing.
        Assert.Equal(_room.Exporter.floor!.Mesh.Triangles, floor.Triangles);

        var pieceNode = root.Children[5];
        AssertNear(piece.WorldPosition, pieceNode.Position, "the piece");
        var renderers = piece.Appearance!.objectMeshes.Cast<MeshRenderer>().ToList();
        // Matching the names in order first lets the loop pair renderer i with child i.
        Assert.Equal(renderers.Select(r => r.GameObject.Name), pieceNode.Children.Select(c => c.Name));
        for (var i = 0; i < renderers.Count; i++)
        {
            var part = pieceNode.Children[i];
            // A part sits two levels down, so its vertices pass through its own transform and then
            // the piece's before they are in world space.
            AssertSameWorldVertices(renderers[i].Mesh!, renderers[i].Transform.LocalToWorldMatrix, part.Mesh!.Mesh, Local(part) * Local(pieceNode), part.Name);
        }
    }

    [Fact]
    public void The_file_is_standard_glTF_with_its_textures_embedded_as_decodable_png()
    {
        var piece = _room.Place("Chair01_Borrow", FurnitureCategory.Chairs, new Vector3(-1f, 0f, 0.8f), yawDegrees: 0f);
        var bytes = File.ReadAllBytes(_room.TapExport().Path);

        // A GLB starts with a 12-byte header, followed by the JSON chunk: its length at byte 12,
        // its type at byte 16 and its text from byte 20. The slice therefore starts at 20 and is
        // as long as the number read at 12.
        using (var json = JsonDocument.Parse(bytes.AsMemory(20, BitConverter.ToInt32(bytes, 12))))
        {
            var gltf = json.RootElement;
            Assert.Equal("2.0", gltf.GetProperty("asset").GetProperty("version").GetString());

            // a reader that follows glTF's rule for a file without a default scene may show nothing
            Assert.Equal(0, gltf.GetProperty("scene").GetInt32());
            var accessors = gltf.GetProperty("accessors");
            foreach (var primitive in gltf.GetProperty("meshes").EnumerateArray().SelectMany(m => m.GetProperty("primitives").EnumerateArray()))
            {
                var position = accessors[primitive.GetProperty("attributes").GetProperty("POSITION").GetInt32()];
                // glTF requires min and max on a POSITION accessor, and a position has three
                // components, hence three numbers in each.
                Assert.Equal(3, position.GetProperty("min").GetArrayLength());
                Assert.Equal(3, position.GetProperty("max").GetArrayLength());
            }

            // glTF leaves byteOffset out when it is 0, so a missing value counts as 0. A multiple
            // of four keeps float data aligned: 0, 4 and 48 pass, 50 does not.
            Assert.All(gltf.GetProperty("bufferViews").EnumerateArray(), view =>
                Assert.Equal(0, (view.TryGetProperty("byteOffset", out var offset) ? offset.GetInt32() : 0) % 4));
            var images = gltf.GetProperty("images").EnumerateArray().ToList();
            Assert.NotEmpty(images);
            Assert.All(images, image =>
            {
                Assert.Equal("image/png", image.GetProperty("mimeType").GetString());
                // An image is either in a buffer view or behind a uri. Having the first and not
                // the second is what makes the file complete by itself.
                Assert.True(image.TryGetProperty("bufferView", out _));
                Assert.False(image.TryGetProperty("uri", out _));
            });
        }

        var model = ModelRoot.ParseGLB(bytes);
        // Follows a material's channel to its texture's image and decodes the PNG bytes to RGBA,
        // four bytes a pixel, which can be compared directly with the texture's raw data.
        byte[] Decoded(GltfMaterial material, string channel) =>
            ImageDecoder.Decode(material.FindChannel(channel)!.Value.Texture.PrimaryImage.Content.Content.ToArray(), channel).Rgba;

        // lossless both ways: the same pixels the planner draws, rows and all
        var floorMaterial = _room.Exporter.floor!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var floor = model.LogicalMaterials.Single(m => m.Name == floorMaterial.Name);
        Assert.Equal(((Texture2D)floorMaterial.MainTexture!).GetRawData(), Decoded(floor, "BaseColor"));

        var look = piece.Appearance!.objectMeshes[0].SharedMaterial!;
        // A piece's material is named after the item and the renderer's object, with a space
        // between. Single also fails if two materials share that name.
        var chair = model.LogicalMaterials.Single(m => m.Name == $"{piece.ItemID} {piece.Appearance.objectMeshes[0].GameObject.Name}");
        Assert.Equal(((Texture2D)look.MainTexture!).GetRawData(), Decoded(chair, "BaseColor"));
        Assert.Equal(((Texture2D)look.GetTexture(ObjectAppearance.BumpMap)!).GetRawData(), Decoded(chair, "Normal"));

        // metallic from red to blue, roughness = 1 - smoothness (alpha) in green
        var metal = ((Texture2D)look.GetTexture(ObjectAppearance.MetallicGlossMap)!).GetRawData();
        var roughness = Decoded(chair, "MetallicRoughness");
        Assert.Equal(metal.Length, roughness.Length);
        // Steps one pixel at a time through RGBA data: i is red, i + 1 green, i + 2 blue and i + 3
        // alpha.
        for (var i = 0; i < metal.Length; i += 4)
        {
            // A source pixel with red 30 and alpha 55 must come out with green 255 - 55 = 200 and
            // blue 30.
            Assert.Equal((255 - metal[i + 3], metal[i]), (roughness[i + 1], roughness[i + 2]));
        }
    }

    [GltfValidatorFact]
    public void The_glTF_validator_finds_no_fault_in_a_room_of_walls_floor_and_four_pieces()
    {
        // a glass part (blended), plain and normal-mapped looks, and pieces turned every way; the widest first,
        // as each is placed in the middle before it moves aside
        _room.Place("Sofa01_Blue", FurnitureCategory.Sofa, new Vector3(-0.8f, 0f, -1.2f), yawDegrees: 180f);
        _room.Place("Table02_Borrow", FurnitureCategory.Tables, new Vector3(0.9f, 0f, 0.6f), yawDegrees: 30f);
        _room.Place("Chair01_Borrow", FurnitureCategory.Chairs, new Vector3(-1.3f, 0f, 1.0f), yawDegrees: 90f);
        _room.Place("Nightstand01_White", FurnitureCategory.Nightstand, new Vector3(1.6f, 0f, -1.3f), yawDegrees: 0f);
        var result = _room.TapExport();
        Assert.True(result.Succeeded, result.Message);

        var report = GltfValidator.Validate(result.Path);

        // Only messages of severity 0 and 1 are printed; higher numbers are milder notes, which do
        // not fail the test.
        Assert.True(report.Errors == 0 && report.Warnings == 0, string.Join("\n", report.Messages.Where(m => m.Severity <= 1)));
    }

    // a door in wall 0 and a window in wall 1, their models in their holes
    private (OpeningViews Views, RoomOpenings Openings) PlaceADoorAndAWindow()
    {
        var planner = _room.Planner;
        var openings = planner.World.FindObjectOfType<RoomOpenings>()!;
        var views = planner.World.FindObjectOfType<OpeningViews>()!;
        Assert.True(openings.Place("Door01_White", new Vector3(0f, 0f, -1.9f)));
        Assert.True(openings.Place("Window02_White", new Vector3(2.2f, 0f, 0f)));
        // The models are not expected right after Place returns, so frames are run until both are
        // shown; exporting earlier could miss them.
        planner.StepUntil(() => views.ShownModels().Count == 2, "the door and window models in their holes");
        return (views, openings);
    }

    [Fact]
    public void The_cut_walls_and_the_door_and_window_models_are_written_where_the_planner_shows_them()
    {
        var (views, openings) = PlaceADoorAndAWindow();

        var root = ExportingPlanner.Read(_room.TapExport().Path).Root;

        Assert.Equal(["wall[0]", "wall[1]", "wall[2]", "wall[3]", RoomSnapshotTaker.FloorName, "Door01_White", "Window02_White"], root.Children.Select(c => c.Name));
        var walls = _room.Planner.View.Walls;
        // The wall numbers come from the openings themselves, so the test follows the walls that
        // Place actually chose.
        foreach (var i in new[] { openings.Current[0].Wall, openings.Current[1].Wall })
        {
            var box = walls[i].wall!;
            var drawn = box.GetComponent<MeshFilter>()!.Mesh!;
            // Without a hole the comparison below would pass on a plain, uncut wall and prove
            // nothing about the cut.
            Assert.NotEmpty(walls[i].Holes);
            AssertSameWorldVertices(drawn, box.LocalToWorldMatrix, root.Children[i].Mesh!.Mesh, Local(root.Children[i]), root.Children[i].Name);
        }

        var shown = views.ShownModels();
        for (var o = 0; o < 2; o++)
        {
            // The four walls and the floor come first, so the door is child 5 and the window child
            // 6.
            var node = root.Children[5 + o];
            var renderers = shown[o].Model.GetComponentsInChildren<MeshRenderer>();
            Assert.Equal(renderers.Count, node.Children.Length);
            AssertNear(shown[o].Model.Transform.Position, node.Position, node.Name);
            for (var i = 0; i < renderers.Count; i++)
            {
                var part = node.Children[i];
                AssertSameWorldVertices(renderers[i].Mesh!, renderers[i].Transform.LocalToWorldMatrix, part.Mesh!.Mesh, Local(part) * Local(node), part.Name);
            }
        }
    }

    [GltfValidatorFact]
    public void The_glTF_validator_finds_no_fault_in_a_room_with_a_door_and_a_window()
    {
        PlaceADoorAndAWindow();
        var result = _room.TapExport();
        Assert.True(result.Succeeded, result.Message);

        var report = GltfValidator.Validate(result.Path);

        Assert.True(report.Errors == 0 && report.Warnings == 0, string.Join("\n", report.Messages.Where(m => m.Severity <= 1)));
    }

    [Fact]
    public void A_piece_hidden_by_undo_is_left_out()
    {
        var kept = _room.Place("Chair01_Borrow", FurnitureCategory.Chairs, new Vector3(-1.2f, 0f, -1f), yawDegrees: 0f);
        var undone = _room.Place("Chair02_Grey", FurnitureCategory.Chairs, new Vector3(1.2f, 0f, 1f), yawDegrees: 90f);
        // Undo takes back the latest step, the placing of the second chair, and leaves the first
        // one standing.
        Assert.True(_room.Planner.History.backButton!.Click());
        _room.Planner.App.Step();
        // Makes sure the piece is hidden before exporting; otherwise its absence from the file
        // would have another cause.
        Assert.False(undone.InstantiatedObject!.ActiveInHierarchy);

        var root = ExportingPlanner.Read(_room.TapExport().Path).Root;

        Assert.Equal(["wall[0]", "wall[1]", "wall[2]", "wall[3]", RoomSnapshotTaker.FloorName, kept.ItemID], root.Children.Select(c => c.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pictures_folder_that_cannot_be_written_is_reported_and_nothing_is_written(bool rootIsAFile)
    {
        // root ignores folder modes, so the way is blocked by a plain file where a folder has to be
        var root = _room.Planner.World.Gallery.Root;
        if (rootIsAFile)
        {
            // The folder above the root has to exist before a plain file can be written under the
            // root's name.
            Directory.CreateDirectory(Path.GetDirectoryName(root)!);
            File.WriteAllText(root, "not a folder");
        }
        else
        {
            // Here the root is a proper folder and the obstacle is one level further down, at the
            // album.
            Directory.CreateDirectory(root);
            File.WriteAllText(_room.Album, "not a folder");
        }

        var result = _room.TapExport();

        Assert.False(result.Succeeded);
        Assert.Equal("", result.Path);
        Assert.Contains("cannot be written", result.Message, StringComparison.Ordinal);
        Assert.Single(_room.Planner.App.Log.Texts(LogLevel.Error), e => e.StartsWith("The room could not be exported", StringComparison.Ordinal));
        // The search covers the whole data directory, so a room file left in some other folder is
        // noticed as well.
        Assert.Empty(Directory.GetFiles(_room.Planner.App.DataDirectory, "*.glb", SearchOption.AllDirectories));
        // A failed export has to give the button back, or the user could not try again.
        Assert.True(_room.Exporter.exportButton!.Interactable);
    }

    [Fact]
    public void A_taken_name_gets_the_next_number_and_the_button_is_shut_while_writing()
    {
        var at = new DateTime(2026, 12, 30, 8, 15, 0);
        // With the clock standing still, both exports ask for the same name as the file already
        // there.
        _room.Exporter.clock = new FixedClock(at);
        Directory.CreateDirectory(_room.Album);
        var taken = Path.Combine(_room.Album, "room-2026-12-30-081500.glb");
        File.WriteAllText(taken, "an earlier export");

        var button = _room.Exporter.exportButton!;
        Assert.True(button.Click());
        // The click only starts the export. Nothing has been awaited yet, so the busy state and
        // the refusals below can be observed before AwaitResult collects the outcome.
        Assert.True(_room.Exporter.IsBusy);
        Assert.False(button.Interactable);
        Assert.False(button.Click());
        // A direct call is refused as well, so the guard does not rest on the button alone.
        Assert.False(_room.Exporter.Export());
        var second = _room.AwaitResult();
        Assert.True(button.Interactable);
        var third = _room.TapExport();

        // The plain name is taken, so numbering starts at 2; the next export finds that taken too
        // and goes on to 3.
        Assert.Equal(Path.Combine(_room.Album, "room-2026-12-30-081500-2.glb"), second.Path);
        Assert.Equal(Path.Combine(_room.Album, "room-2026-12-30-081500-3.glb"), third.Path);
        Assert.Equal("an earlier export", File.ReadAllText(taken));
        // The earlier file plus two exports make three, so the refused attempts left nothing
        // behind.
        Assert.Equal(3, Directory.GetFiles(_room.Album).Length);
    }
}
