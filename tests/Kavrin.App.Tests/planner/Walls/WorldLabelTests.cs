using System.Numerics;
using Kavrin.Engine.Core;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

[Collection(AppSingletons.Name)]
public sealed class WorldLabelTests
{
    // the window is 540 px wide, so the canvas is at half scale: one screen pixel is two canvas units
    private const float UnitsPerPixel = 2f;

    private static Vector2 LabelCentre(WallsRig rig, int wall) => rig.Walls[wall].sizeLabel!.RectTransform.ScreenRect.Center;

    // how far the label's centre stands from the wall's centre line on screen, towards the room's middle
    private static float Inwards(WallsRig rig, int wall)
    {
        var a = rig.Points[wall].Position;
        var b = rig.Points[(wall + 1) % rig.Points.Count].Position;
        var middle = rig.Screen((a + b) / 2f);
        var inwards = Vector2.Normalize(rig.Screen(Vector3.Zero) - middle);
        return Vector2.Dot(LabelCentre(rig, wall) - middle, inwards);
    }

    // the text's baseline runs rightwards, or (within a few degrees of upright) up the screen: never upside down
    private static void AssertReadable(WorldLabel label)
    {
        var baseline = Vector3.Transform(Vector3.UnitX, label.RectTransform.Transform.LocalRotation);
        Assert.True(baseline.X > 0.06f || (baseline.X > -0.06f && baseline.Y > 0f), $"{label.Name} reads along {baseline}");
    }

    [Theory]
    [InlineData(0, 420f)]
    [InlineData(1, 360f)]
    [InlineData(2, 420f)]
    [InlineData(3, 360f)]
    public void Plan_labels_read_upright_inside_the_room_beside_the_wall_with_the_line_over_the_inner_length(int wall, float innerPixels)
    {
        using var rig = new WallsRig();
        var label = rig.Label(wall);

        Assert.True(label.IsShown);
        AssertReadable(label);
        var inwards = Inwards(rig, wall);
        Assert.InRange(inwards, 10f, 45f);
        Assert.Equal(innerPixels * UnitsPerPixel, rig.Walls[wall].arrow!.SizeDelta.X, 0.5f);
        Assert.Equal($"{innerPixels:0} cm", rig.Walls[wall].sizeLabel!.Value);
    }

    [Fact]
    public void Rotate_fix_moves_the_label_to_the_wall_s_other_side_still_readable()
    {
        using var rig = new WallsRig();

        foreach (var wall in rig.Walls)
        {
            wall.canvasRotateFix = true;
        }

        rig.App.Step();

        for (var i = 0; i < rig.Walls.Count; i++)
        {
            Assert.InRange(Inwards(rig, i), -45f, -10f);
            AssertReadable(rig.Label(i));
        }
    }

    [Fact]
    public void Label_behind_the_camera_is_hidden_but_stays_in_the_hierarchy()
    {
        using var rig = new WallsRig();
        var label = rig.Label(0);

        // looking up, away from the room
        rig.Camera.Transform.Rotation = EulerAngles.ToQuaternion(-90f, 0f, 0f);
        rig.App.Step();

        Assert.False(label.IsShown);
        Assert.True(label.GameObject.ActiveInHierarchy);
        Assert.False(rig.Walls[0].sizeLabel!.IsVisible);

        rig.Camera.Transform.Rotation = EulerAngles.ToQuaternion(90f, 0f, 0f);
        rig.App.Step();

        Assert.True(label.IsShown);
        Assert.True(rig.Walls[0].sizeLabel!.IsVisible);
    }

    [Fact]
    public void Label_of_a_wall_turning_through_upright_does_not_flip_back_and_forth()
    {
        using var rig = new WallsRig();
        var corner = rig.Points[2];
        var label = rig.Label(1);
        var turns = new List<float>();

        // wall[1] runs up the screen; its far corner swings a hair either side of straight up
        foreach (var x in new[] { 2.2f, 2.21f, 2.19f, 2.21f, 2.2f })
        {
            corner.Position = new Vector3(x, 0f, 1.9f);
            rig.App.Step();
            AssertReadable(label);
            turns.Add(EulerAngles.FromQuaternion(label.RectTransform.Transform.LocalRotation).Z);
        }

        Assert.All(turns, z => Assert.InRange(z, 85f, 95f));
    }
}
