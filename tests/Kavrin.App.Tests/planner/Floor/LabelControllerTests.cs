/*
 * Runs LabelController on two walls with size labels and checks when it turns the first wall's
 * label. Build registers and loads a scene, keeps its walls and label rectangles in fields, and
 * empties the log, so it has to come before any step or assertion. Labels lie either straight on
 * the overlay at given canvas points or in holders that WorldLabel placers move to 3D points.
 * Overlap is read from two results: the first wall's canvasRotateFix, and one OverlapLog line for
 * each frame stepped while the labels overlap.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Floor;

public sealed class LabelControllerTests : IDisposable
{
    private const string SceneName = "LabelPair";
    private const float LabelWidth = 200f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the app, its log and the
    /// walls below are not shared between cases.
    /// </summary>
    private readonly HeadlessApp _app = ShellApp.Headless();
    private WallManager _wall1 = null!;
    private WallManager _wall2 = null!;
    private RectTransform _label1 = null!;
    private RectTransform _label2 = null!;

    public void Dispose() => _app.Dispose();

    /// <summary>Two labels 200 canvas units wide (times their scale): where they stand, turned and scaled, on the overlay.</summary>
    public static TheoryData<string, Vector2, Vector2, float, float, bool> Placings() => new()
    {
        { "side by side, apart", new(300, 500), new(600, 500), 0f, 1f, false },
        { "touching end to end", new(300, 500), new(500, 500), 0f, 1f, false },
        { "one above the other, far", new(300, 400), new(300, 900), 0f, 1f, false },
        { "overlapping side by side", new(300, 500), new(450, 500), 0f, 1f, true },
        { "turned upright and close", new(300, 500), new(300, 620), 90f, 1f, true },
        { "twice as big and close", new(300, 500), new(650, 500), 0f, 2f, true },
        { "half as big, apart", new(300, 500), new(420, 500), 0f, 0.5f, false },
    };

    /// <summary>
    /// The gap follows from the centre distance less the size along that line. Turned by 90
    /// degrees, labels 120 apart are each 200 tall and overlap by 80, though unturned they would be
    /// only 60 tall and apart. At double scale, 350 apart against 400 wide overlaps by 50; at half
    /// scale, 120 against 100 leaves 20 free. Centres exactly 200 apart only touch, which does not
    /// count as overlap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placings))]
    public void The_first_walls_label_turns_only_when_the_two_labels_overlap(string name, Vector2 at1, Vector2 at2, float turn, float scale, bool overlap)
    {
        Build(at1, at2, turn, scale);

        _app.Step(3);

        Assert.True(overlap == _wall1.canvasRotateFix, name);
        Assert.False(_wall2.canvasRotateFix, name);
        // One line for each of the three frames stepped, since the condition is logged every frame
        // and not just when it begins.
        Assert.Equal(overlap ? 3 : 0, YesLines());
    }

    [Fact]
    public void A_turn_set_in_the_scene_stays_while_the_labels_keep_apart()
    {
        // The labels are 600 apart and never meet, so the flag can only be true here because the
        // controller leaves a value it did not set alone.
        Build(new Vector2(200, 500), new Vector2(800, 500), 0f, 1f, rotateFix: true);

        _app.Step(3);

        Assert.True(_wall1.canvasRotateFix);
        Assert.Equal(0, YesLines());
    }

    [Fact]
    public void Once_turned_the_label_stays_turned_after_the_labels_part_and_the_log_repeats_only_while_they_overlap()
    {
        Build(new Vector2(300, 500), new Vector2(800, 500), 0f, 1f);
        _app.Step(2);
        Assert.False(_wall1.canvasRotateFix);

        // Centres 300 and 400 with a width of 200 overlap by 100 for four frames. The next four
        // frames, with the label back at 800, must add no lines, which leaves the total at 4 while
        // the flag stays on.
        _label2.AnchoredPosition = new Vector2(400, 500);
        _app.Step(4);
        _label2.AnchoredPosition = new Vector2(800, 500);
        _app.Step(4);

        Assert.True(_wall1.canvasRotateFix);
        Assert.Equal(4, YesLines());
    }

    /// <summary>Labels built on one spot, the middle of the screen, and then kept by placers on 3D points seen by a camera at the origin looking along +Z.</summary>
    public static TheoryData<string, Vector3, Vector3, bool> PlacedLabels() => new()
    {
        { "placed far apart", new(-1f, 0f, 5f), new(1f, 0f, 5f), false },
        { "placed close together", new(-0.2f, 0f, 5f), new(0.2f, 0f, 5f), true },
        // out of sight: faded out where it was built, under the other label straight ahead
        { "one behind the camera", new(0f, 0f, -5f), new(0f, 0f, 5f), false },
    };

    [Theory]
    [MemberData(nameof(PlacedLabels))]
    public void Labels_count_where_their_placers_show_them_and_not_where_they_were_built(string name, Vector3 anchor1, Vector3 anchor2, bool overlap)
    {
        // Both labels are built on the same spot, so a controller that went by the built positions
        // would report an overlap in every case; only the placers' work can part them.
        Build(Vector2.Zero, Vector2.Zero, 0f, 1f, anchors: (anchor1, anchor2));

        _app.Step(3);

        Assert.True(overlap == _wall1.canvasRotateFix, name);
        Assert.Equal(overlap ? 3 : 0, YesLines());
    }

    private void Build(Vector2 at1, Vector2 at2, float turn, float scale, bool rotateFix = false, (Vector3 First, Vector3 Second)? anchors = null)
    {
        // The walls are created inside this callback, so their label rectangles can be read only
        // after Load has run it.
        _app.World.Scenes.Register(SceneName, context =>
        {
            var overlay = UIFactory.CreateCanvas(context, "Module2Canvas");
            var camera = context.CreateObject("Plan Camera").AddComponent<Camera>();
            camera.GameObject.Tag = Camera.MainCameraTag;
            _wall1 = Wall(context.CreateObject("wall[0]"), Label(Holder(overlay, camera, anchors?.First), "sizeLabel1", at1, turn, scale), rotateFix);
            _wall2 = Wall(context.CreateObject("wall[1]"), Label(Holder(overlay, camera, anchors?.Second), "sizeLabel2", at2, turn, scale), rotateFix: false);
            var controller = context.CreateObject("LabelController").AddComponent<LabelController>();
            controller.wall1 = _wall1;
            controller.wall2 = _wall2;
        });
        _app.Load(SceneName);
        _label1 = _wall1.sizeLabel!.RectTransform;
        _label2 = _wall2.sizeLabel!.RectTransform;
        // Drops whatever loading logged, so that YesLines counts only the frames a test steps
        // itself.
        _app.Log.Clear();
    }

    /// <summary>The overlay itself, or a holder that a placer keeps on the 3D point, as the walls' labels are held.</summary>
    private static Component Holder(Canvas overlay, Camera camera, Vector3? anchor)
    {
        // Without a 3D point the label hangs directly on the canvas, and its position is then in
        // canvas units from the bottom left.
        if (anchor is not { } at)
        {
            return overlay;
        }

        var point = new GameObject(overlay.World, "anchor").Transform;
        point.Position = at;
        // built in the middle of the screen, where a point straight ahead of the camera shows
        var holder = UIFactory.CreateRect(overlay, "holder", AnchorPreset.Center, Vector2.Zero, new Vector2(LabelWidth, 60f));
        var placer = holder.GameObject.AddComponent<WorldLabel>();
        placer.anchor = point;
        placer.viewCamera = camera;
        return holder;
    }

    private static Text Label(Component parent, string name, Vector2 at, float turn, float scale)
    {
        // The parent decides what the position is measured from: the bottom left corner on the
        // canvas, the middle in a holder, where zero keeps the label centred on the spot its
        // placer follows.
        var anchors = parent is Canvas ? AnchorPreset.BottomLeft : AnchorPreset.Center;
        var text = UIFactory.AddText(parent, name, "420 cm", anchors, at, new Vector2(LabelWidth, 60f));
        // The positions in the tables are label centres, so the pivot has to be in the middle;
        // turning and scaling then leave the centre where it is, and a label at 300 spans 200 to
        // 400.
        text.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        text.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, turn);
        text.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return text;
    }

    private static WallManager Wall(GameObject wallObject, Text label, bool rotateFix)
    {
        var wall = wallObject.AddComponent<WallManager>();
        wall.touchSensitive = 100f;
        wall.sizeLabel = label;
        wall.canvasRotateFix = rotateFix;
        return wall;
    }

    private int YesLines() => _app.Log.Entries.Count(e => e.Text == LabelController.OverlapLog);
}
