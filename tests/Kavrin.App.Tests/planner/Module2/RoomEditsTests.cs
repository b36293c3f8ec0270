/*
 * Edits the room as a user would, with taps, drags and keys, and reads the result back from the
 * places that show or keep it: wall labels, floor points, the mover's walls, the history and the
 * saved room file. The split test is one long sequence, in which the later undo and redo checks
 * count on the edits made before them. The other test covers who gets a key while the length field
 * is open.
 */
using Kavrin.App.Scenes;
using Kavrin.Engine.Input;
using Module2;

namespace Kavrin.App.Tests.Planner.Module2Tests;

/// <summary>Corners added, removed and lengths typed in the whole planner: floor, views, the room file and undo follow.</summary>
[Collection(AppSingletons.Name)]
public sealed class RoomEditsTests : IDisposable
{
    private readonly PlannerApp _planner = new();

    public void Dispose() => _planner.Dispose();

    private FloorGenerator Floor => _planner.World.FindObjectOfType<FloorGenerator>()!;

    /// <summary>
    /// Reads the file on disk instead of the planner's memory, so a changed count means that the
    /// edit was saved.
    /// </summary>
    private int KeptCorners() => RoomFileReader.Read(File.ReadAllBytes(_planner.RoomPath)).Room!.Corners.Count;

    private string[] Lengths() => [.. _planner.View.Walls.Select(w => w.sizeLabel!.Value)];

    [Fact]
    public void A_split_keeps_the_area_reaches_every_view_and_the_room_file_and_undo_takes_it_back()
    {
        _planner.App.Tap("wall[0]");
        _planner.App.Tap("wallSplit[0]");
        _planner.App.Step(2);

        // Labels give the inside length, 20 cm less than between corner centres: the 440 cm wall
        // splits into two of 220, each shown as 200. The floor keeps its 4.2 by 3.6 m, which is
        // 15.12 and shows as 15.1.
        Assert.Equal(["200 cm", "200 cm", "360 cm", "420 cm", "360 cm"], Lengths());
        Assert.Equal(5, Floor.Points.Count);
        Assert.Equal("15.1 m²", Floor.label!.Value);
        Assert.Equal(5, KeptCorners());
        Assert.Equal(5, _planner.Mover.Walls.Count);
        Assert.Equal(5, _planner.History.keyPoints.Length);

        // dragging the new corner into the room takes floor away; the area follows
        _planner.App.Drag("point[1]", new System.Numerics.Vector2(0f, -100f), frames: 12);
        _planner.App.Step(2);
        Assert.NotEqual("15.1 m²", Floor.label!.Value);

        // the other views take the new walls as they take the old ones
        _planner.Press(Key.Digit2);
        _planner.StepUntil(() => !_planner.Mover.IsMoving, "the move to the 3D view");
        Assert.All(_planner.View.Walls, w => Assert.False(w.IsTouchInteractable));
        _planner.Press(Key.Digit1);
        _planner.StepUntil(() => !_planner.Mover.IsMoving, "the move back to the plan");
        Assert.All(_planner.View.Walls, w => Assert.True(w.IsTouchInteractable));

        // The first undo takes back the corner drag alone and the second one the split; the view
        // changes in between are no steps of their own.
        _planner.Press(Key.Z, control: true);
        _planner.App.Step(2);
        Assert.Equal(["200 cm", "200 cm", "360 cm", "420 cm", "360 cm"], Lengths());
        Assert.Equal("15.1 m²", Floor.label!.Value);

        _planner.Press(Key.Z, control: true);
        _planner.App.Step(2);
        Assert.Equal(["420 cm", "360 cm", "420 cm", "360 cm"], Lengths());
        Assert.Equal(4, Floor.Points.Count);
        Assert.Equal(4, KeptCorners());

        _planner.Press(Key.Y, control: true);
        _planner.App.Step(2);
        Assert.Equal(5, KeptCorners());
    }

    [Fact]
    public void Esc_in_the_length_field_leaves_the_field_and_not_the_planner()
    {
        _planner.App.Tap("sizeLabel[1]");
        var editor = _planner.World.FindObjectOfType<WallLengthEditor>()!;
        Assert.True(editor.IsOpen);
        Assert.Equal("360 cm", editor.Field!.Text);

        // typed digits are text, not view switches
        editor.Field.Type("2");
        // Outside the field this key switches to the 3D view, so the plan mode checked below shows
        // that the open field holds it back.
        _planner.Press(Key.Digit2);
        _planner.Press(Key.Escape);
        _planner.App.Step(2);

        Assert.False(editor.IsOpen);
        Assert.True(_planner.World.Scenes.IsLoaded(SceneNames.Module2));
        Assert.Equal(CameraMode.Plan, _planner.Mover.CurrentMode);
        // Esc drops the typed 2 instead of applying it, so the wall keeps its length.
        Assert.Equal("360 cm", _planner.View.Walls[1].sizeLabel!.Value);

        // the next Esc is the back button's again
        _planner.Press(Key.Escape);
        _planner.StepUntil(() => !_planner.World.Scenes.IsLoaded(SceneNames.Module2), "the way back to the menu");
    }
}
