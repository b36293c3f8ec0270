/*
 * Opens the length field through a tap on a wall's label, types into it and checks the wall, the
 * corners and the undo history. Open does the first part for every test and hands back the editor.
 * From there Enter either applies the length and closes the field or refuses it and keeps the
 * field open, while Esc, a tap elsewhere or a wall that stops taking touch closes it with nothing
 * changed.
 */
using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.Engine.Input;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

/// <summary>A tap on a length label opens a field; Enter sets the wall's inner length by moving its second corner.</summary>
[Collection(AppSingletons.Name)]
public sealed class WallLengthEditorTests
{
    /// <summary>
    /// The editor belongs to the outline and is not made per wall, so its Wall is checked to be the
    /// one whose label was tapped. The field must have the focus already, since the tests type
    /// without tapping it.
    /// </summary>
    private static WallLengthEditor Open(WallsRig rig, int wall)
    {
        rig.Tap(rig.Ui($"sizeLabel[{wall}]"));
        var editor = rig.Outline.LengthEditor!;
        Assert.Same(rig.Walls[wall], editor.Wall);
        Assert.True(editor.Field!.IsFocused);
        rig.Ui("wallLengthField");
        return editor;
    }

    [Theory]
    [InlineData(LengthUnits.Metric, "420 cm", "374", "374 cm", 3.94f)]
    [InlineData(LengthUnits.Metric, "420 cm", "3,5 m", "350 cm", 3.7f)]
    [InlineData(LengthUnits.Imperial, "13' 9\"", "12' 3\"", "12' 3\"", 3.93380f)]
    [InlineData(LengthUnits.Imperial, "13' 9\"", "147", "12' 3\"", 3.93380f)]
    public void Enter_sets_the_typed_inner_length_by_moving_the_second_corner_along_the_wall(LengthUnits units, string shown, string typed, string label, float cornerDistance)
    {
        using var rig = new WallsRig();
        UnitsSetting.Of(rig.World).Set(units);
        // The label takes up the new units in this frame, before the field is opened with its
        // text.
        rig.App.Step();
        var editor = Open(rig, 0);
        Assert.Equal(shown, editor.Field!.Text);

        // the length shown stands selected: typing replaces it
        editor.Field.Type(typed);
        Assert.Equal(typed, editor.Field.Text);
        rig.App.PressKeys(Key.Enter);

        Assert.False(editor.IsOpen);
        Assert.Equal(label, rig.Walls[0].sizeLabel!.Value);
        // The corner distance is the typed length plus the 0.2 m wall width: 374 cm gives 3.94 m.
        // A bare number counts in the units set, so 147 is inches here: 147 × 0.0254 + 0.2 =
        // 3.9338 m, the same as 12' 3".
        Assert.Equal(-2.2f + cornerDistance, rig.Points[1].Position.X, 3);
        Assert.Equal(-1.9f, rig.Points[1].Position.Z, 4);
        // The first corner is compared exactly, as it must not move at all.
        Assert.Equal(new Vector3(-2.2f, 0f, -1.9f), rig.Points[0].Position);
        Assert.Equal(1, rig.History.PastCount);

        rig.History.GetPreviousState();
        rig.App.Step();
        Assert.Equal(shown, rig.Walls[0].sizeLabel!.Value);
        rig.History.GetNextState();
        rig.App.Step();
        Assert.Equal(label, rig.Walls[0].sizeLabel!.Value);
    }

    [Fact]
    public void The_second_corner_moves_along_a_slanted_wall()
    {
        using var rig = new WallsRig([new(0f, 0f, 0f), new(3f, 0f, 4f), new(-2f, 0f, 3f)]);
        var editor = Open(rig, 0);

        editor.Field!.Type("480");
        rig.App.PressKeys(Key.Enter);

        // 4.8 m inside and a wall's width: 5 m from corner 0 along (3, 4) / 5
        Assert.Equal("480 cm", rig.Walls[0].sizeLabel!.Value);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 4f), rig.Points[1].Position) < 1e-3f, $"corner 1 is at {rig.Points[1].Position}");
    }

    [Fact]
    public void Esc_and_a_tap_elsewhere_leave_the_length_as_it_was()
    {
        using var rig = new WallsRig();
        var editor = Open(rig, 1);
        editor.Field!.Type("5");
        rig.App.PressKeys(Key.Escape);
        Assert.False(editor.IsOpen);
        Assert.False(Kavrin.Engine.Automation.ScreenObjectLocator.TryLocate(rig.World, "wallLengthField", out _));

        editor = Open(rig, 1);
        editor.Field!.Type("5");
        // This point lies on the floor outside the room, whose front wall stands at z -1.9, so the
        // tap hits no wall or label.
        rig.Tap(rig.Screen(new Vector3(0f, 0f, -3.5f)));
        Assert.False(editor.IsOpen);

        Assert.Equal("360 cm", rig.Walls[1].sizeLabel!.Value);
        // The typed 5 must be dropped both times, with the corners exactly in place and no undo
        // step left behind.
        Assert.Equal(WallsRig.DefaultCorners, rig.Points.Select(p => p.Position));
        Assert.Equal(0, rig.History.PastCount);
    }

    [Theory]
    [InlineData("abc", "\"abc\" is not a length.")]
    [InlineData("0", "A wall's length must be more than 0.")]
    [InlineData("2000 m", "That is too long: the corner would be more than 1000 m from the middle of the plan.")]
    public void Nonsense_is_refused_under_the_field_which_stays_open_and_the_wall_keeps_its_length(string typed, string message)
    {
        using var rig = new WallsRig();
        var editor = Open(rig, 0);

        editor.Field!.Type(typed);
        rig.App.PressKeys(Key.Enter);

        Assert.True(editor.IsOpen);
        Assert.True(editor.Field.IsFocused);
        // 2000 m would put corner 1 near x 1998, past the 1000 m limit. In all three cases the
        // typed text stays in the field, so it can be corrected.
        Assert.StartsWith(message, editor.Message);
        Assert.Equal(typed, editor.Field.Text);
        Assert.Equal("420 cm", rig.Walls[0].sizeLabel!.Value);
        Assert.Equal(0, rig.History.PastCount);

        // a good length after it is taken
        editor.Field.Type("\b\b\b\b\b\b\b\b400");
        // The eight backspaces outnumber the six characters of the longest entry, "2000 m", so
        // just 400 is left to be entered.
        rig.App.PressKeys(Key.Enter);
        Assert.False(editor.IsOpen);
        Assert.Equal("400 cm", rig.Walls[0].sizeLabel!.Value);
    }

    [Fact]
    public void A_wall_that_takes_no_touch_opens_no_field_and_closes_an_open_one()
    {
        using var rig = new WallsRig();
        var editor = Open(rig, 0);
        rig.Walls[0].SetTouchInteractable(false);
        // The open field closes on the next frame, not in the call that turns touch off.
        rig.App.Step();
        Assert.False(editor.IsOpen);

        Assert.False(Kavrin.Engine.Automation.ScreenObjectLocator.TryLocate(rig.World, "sizeLabel[0]", takingInput: true, out _));
        // The label is still there but no longer takes input, so the tap is aimed at the middle of
        // its rectangle directly.
        rig.Tap(rig.Walls[0].sizeLabel!.RectTransform.ScreenRect.Center);
        Assert.False(editor.IsOpen);
    }
}
