/*
 * Checks when the digest of the camera-drawn picture changes and when a view counts as moving. The
 * constructor builds a small scene in a headless app, and xUnit makes a new instance for each
 * case, so a change made by one never reaches another. Tests alter the scene, step the app so the
 * change takes effect, collect a DrawList from the world and hand it to ScreenPicture. The digest
 * comes from a static call on one list, while movement is judged by one ScreenPicture instance
 * over successive lists.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.Raylib.Tests;

public sealed class ScreenPictureTests : IDisposable
{
    private readonly HeadlessApp _app = new();
    private readonly Camera _camera;
    private readonly MeshRenderer _piece;
    private readonly Light _lamp;
    private readonly Text _label;

    public ScreenPictureTests()
    {
        _camera = new GameObject(_app.World, "Camera").AddComponent<Camera>();
        var piece = new GameObject(_app.World, "Piece");
        piece.Transform.Position = new Vector3(0f, 0f, 4f);
        piece.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(new Vector3(0.8f));
        _piece = piece.AddComponent<MeshRenderer>();
        _piece.SharedMaterial = new Material(Shader.Find(Shader.StandardName)!);
        _lamp = new GameObject(_app.World, "Lamp").AddComponent<Light>();
        _lamp.Type = LightType.Point;
        var canvas = new GameObject(_app.World, "Canvas").AddComponent<Canvas>();
        _label = UIFactory.AddText(canvas, "label", "one", AnchorPreset.Center, Vector2.Zero, new Vector2(200f, 60f));
        _app.Step();
    }

    public void Dispose() => _app.Dispose();

    public static TheoryData<string> Changes => ["piece moved", "colour", "texture", "camera turned", "lamp dimmed", "mesh edited", "ambient", "size"];

    /// <summary>
    /// Each name picks one change in the switch. A name without a case would leave the scene as it
    /// was, and the test would fail because the digests match.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void What_the_cameras_draw_changes_the_digest(string change)
    {
        var before = Digest();
        var (width, height) = (540, 960);
        switch (change)
        {
            case "piece moved": _piece.Transform.Position += new Vector3(0.01f, 0f, 0f); break;
            case "colour": _piece.SharedMaterial!.Color = new Color(1f, 0f, 0f); break;
            case "texture": _piece.SharedMaterial!.MainTexture = new Texture2D(4, 4, "grain"); break;
            case "camera turned": _camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f); break;
            case "lamp dimmed": _lamp.Intensity = 0.5f; break;
            // The vertices are replaced on the same Mesh object, so the digest has to notice
            // edited content and not just a different mesh.
            case "mesh edited": _piece.GetComponent<MeshFilter>()!.Mesh!.Vertices = MeshPrimitives.Box(new Vector3(0.9f)).Vertices; break;
            case "ambient": _app.World.RenderSettings.AmbientIntensity = 0.5f; break;
            // 270x480 has the same proportions as 540x960, so the size itself must count, not only
            // the aspect ratio.
            case "size": (width, height) = (270, 480); break;
        }

        _app.Step();
        Assert.NotEqual(before, Digest(width, height));
    }

    [Fact]
    public void The_UI_changing_or_frames_passing_leaves_the_digest_as_it_was()
    {
        var before = Digest();
        _label.Value = "two";
        _app.Step(5);
        Assert.Equal(before, Digest());
    }

    [Fact]
    public void A_view_counts_as_moving_until_it_has_rested_a_few_frames()
    {
        // One picture and one list are kept for the whole test, because movement is judged against
        // the views measured before.
        var picture = new ScreenPicture();
        var list = new DrawList();
        // a view first seen has just come to the screen, as a moved one has
        Measure(picture, list);
        Assert.True(picture.Moving);
        for (var i = 0; i < ScreenPicture.SettleFrames; i++)
        {
            Measure(picture, list);
        }

        Assert.False(picture.Moving);

        _camera.Transform.Position = new Vector3(0.1f, 0f, 0f);
        Measure(picture, list);
        Assert.True(picture.Moving);
        // The loop starts at 1 because the view must still count as moving for SettleFrames - 1
        // still frames; the measurement after the loop is the one that settles it.
        for (var i = 1; i < ScreenPicture.SettleFrames; i++)
        {
            Measure(picture, list);
            Assert.True(picture.Moving, $"still frame {i}");
        }

        Measure(picture, list);
        Assert.False(picture.Moving);

        // a piece moving is not the view moving
        _piece.Transform.Position += Vector3.UnitX;
        Measure(picture, list);
        Assert.False(picture.Moving);
    }

    private void Measure(ScreenPicture picture, DrawList list)
    {
        _app.Step();
        list.Collect(_app.World);
        picture.MeasureViews(list);
    }

    private ulong Digest(int width = 540, int height = 960)
    {
        var list = new DrawList();
        list.Collect(_app.World);
        return ScreenPicture.Digest(list, _app.World.RenderSettings, width, height);
    }
}
