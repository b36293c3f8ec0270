using System.Numerics;
using AR;
using Kavrin.App.Help;
using Kavrin.App.Scenes;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.Input;
using Kavrin.Engine.UI;
using Module1;

namespace Kavrin.App.Tests.TryOn.Tape;

/// <summary>The try-on's measuring tape: taps on the detected floor and on placed pieces become lines with their length.</summary>
[Collection(AppSingletons.Name)]
public sealed class TapeMeasureTests : IDisposable
{
    private readonly TapeRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // the texts of tapeLabel[0] to tapeLabel[count - 1], as the dump lists them
    private List<string> Labels(int count) => [.. Enumerable.Range(0, count).Select(i => _rig.Dumped($"tapeLabel[{i}]")?.Text ?? "(not on screen)")];

    // two points on the detected floor in front of the start pose, and what the line between them reads
    [Theory]
    [InlineData(-0.5f, 0.3f, 0.5f, 0.3f, LengthUnits.Metric, "100 cm")]
    [InlineData(-0.5f, 0.3f, 0.5f, 0.3f, LengthUnits.Imperial, "3' 3\"")]
    [InlineData(0f, 0f, 0f, 1.5f, LengthUnits.Metric, "150 cm")]
    [InlineData(0f, 0f, 0f, 1.5f, LengthUnits.Imperial, "4' 11\"")]
    [InlineData(-0.3f, 0.2f, 0.3f, 1.0f, LengthUnits.Metric, "100 cm")]
    [InlineData(0.2f, 0.6f, 0.2f, 0.854f, LengthUnits.Metric, "25 cm")]
    [InlineData(0.2f, 0.6f, 0.2f, 0.854f, LengthUnits.Imperial, "0' 10\"")]
    public void Two_taps_on_the_floor_make_a_line_that_reads_its_length_in_the_users_units(float x1, float z1, float x2, float z2, LengthUnits units, string expected)
    {
        UnitsSetting.Of(_rig.TryOn.World).Set(units);
        _rig.TapButton();
        Assert.True(_rig.Tape.IsOn);

        _rig.TapAt(new Vector3(x1, 0f, z1));
        Assert.True(_rig.Tape.HasPendingPoint);
        Assert.Empty(_rig.Tape.Lines);
        Assert.Equal(TapeMeasure.SecondHint, _rig.Tape.hint!.Value);
        _rig.TapAt(new Vector3(x2, 0f, z2));

        var line = Assert.Single(_rig.Tape.Lines);
        Assert.False(_rig.Tape.HasPendingPoint);
        Assert.Equal(expected, _rig.Dumped("tapeLabel[0]")?.Text);
        Assert.NotNull(_rig.Dumped("tapeLine[0]"));
        Assert.True(Vector3.Distance(new Vector3(x1, 0f, z1), line.From) < 1e-3f, $"starts at {line.From}");
        Assert.True(Vector3.Distance(new Vector3(x2, 0f, z2), line.To) < 1e-3f, $"ends at {line.To}");
        Assert.Contains($"Tape line 0 measured {expected} from ", string.Join('\n', _rig.TryOn.App.Infos()));

        // the label follows a change of units at once
        var other = units == LengthUnits.Metric ? LengthUnits.Imperial : LengthUnits.Metric;
        UnitsSetting.Of(_rig.TryOn.World).Set(other);
        Assert.Equal(TapeLine.LabelFor(line.Metres, other), _rig.Dumped("tapeLabel[0]")?.Text);
    }

    [Fact]
    public void Several_lines_stay_a_tap_on_one_removes_it_and_a_tap_at_an_end_starts_a_new_one_there()
    {
        _rig.TapButton();
        var first = _rig.Measure(new Vector3(-0.5f, 0f, 0.2f), new Vector3(0.5f, 0f, 0.2f));
        var second = _rig.Measure(new Vector3(-0.4f, 0f, 0.8f), new Vector3(0.4f, 0f, 0.8f));
        Assert.Equal(["100 cm", "80 cm"], Labels(2));
        // the label over the line's middle is what a tap there finds
        Assert.True(_rig.Dumped("tapeLabelBackground[1]")!.TakesInput);

        // on the line a fifth of the way along, clear of its label and its ends
        _rig.TapAt(new Vector3(-0.3f, 0f, 0.2f));
        Assert.Equal([second], _rig.Tape.Lines);
        Assert.True(first.GameObject == null, "the tapped line is gone");
        Assert.Equal("80 cm", _rig.Dumped("tapeLabel[0]")?.Text);
        Assert.Null(_rig.Dumped("tapeLabel[1]"));
        Assert.False(_rig.Tape.HasPendingPoint);

        // a tap at the end of a line starts a measure from it; the next tap ends it, even on a line
        _rig.TapAt(new Vector3(0.4f, 0f, 0.8f));
        Assert.True(_rig.Tape.HasPendingPoint);
        Assert.Single(_rig.Tape.Lines);
        _rig.TapAt(new Vector3(0.4f, 0f, 0.2f));
        Assert.Equal(2, _rig.Tape.Lines.Count);
        Assert.Equal("60 cm", _rig.Dumped("tapeLabel[1]")?.Text);
        _rig.TapAt(new Vector3(-0.4f, 0f, 0.2f));
        _rig.TapAt(new Vector3(0f, 0f, 0.8f));
        Assert.Equal(3, _rig.Tape.Lines.Count);
        Assert.Equal(TapeLine.LabelFor(MathF.Sqrt(0.16f + 0.36f), LengthUnits.Metric), _rig.Dumped("tapeLabel[2]")?.Text);

        // the label is part of the line: a tap on it removes the line
        _rig.TryOn.App.Tap("tapeLabel[0]");
        Assert.Equal(2, _rig.Tape.Lines.Count);
        Assert.Equal(["60 cm", "72 cm"], Labels(2));
    }

    [Fact]
    public void A_tap_that_meets_no_detected_plane_sets_no_point_and_the_same_spot_tapped_twice_takes_the_point_back()
    {
        _rig.TapButton();

        // the top of the far wall: no plane, no piece
        _rig.TryOn.App.Tap(new Vector2(270f, 950f));
        Assert.False(_rig.Tape.HasPendingPoint);
        Assert.Equal(TapeMeasure.MissHint, _rig.Dumped("tapeHint")?.Text);
        Assert.Contains("Tape tap found no plane or piece", _rig.TryOn.App.Infos());

        _rig.TapAt(new Vector3(0.1f, 0f, 0.5f));
        Assert.True(_rig.Tape.HasPendingPoint);
        _rig.TapAt(new Vector3(0.1f, 0f, 0.5f));
        Assert.False(_rig.Tape.HasPendingPoint);
        Assert.Empty(_rig.Tape.Lines);
        Assert.Equal(TapeMeasure.StartHint, _rig.Dumped("tapeHint")?.Text);
    }

    [Fact]
    public void A_tap_on_a_placed_piece_measures_to_its_nearest_face()
    {
        var chair = _rig.TryOn.PlaceChair();

        // stood square to the room, so its box is its bounds
        chair.InstanceTransform!.Rotation = Quaternion.Identity;
        _rig.TryOn.App.Step();
        var box = chair.Collider!.Bounds;
        var onChair = box.Center;
        _rig.TapButton();

        // the piece first, then the floor 40 cm right of its right face
        _rig.TryOn.App.Tap(_rig.ScreenOf(onChair));
        Assert.True(_rig.Tape.HasPendingPoint);
        Assert.False(_rig.TryOn.View.InPlacementView);
        var right = new Vector3(box.Max.X + 0.4f, 0f, box.Center.Z);
        _rig.TapAt(right);
        var line = Assert.Single(_rig.Tape.Lines);
        Assert.Equal("40 cm", _rig.Dumped("tapeLabel[0]")?.Text);
        Assert.Equal(box.Max.X, line.From.X, 3);
        Assert.Equal(box.Center.Z, line.From.Z, 3);

        // the floor first, 30 cm in front of its face towards the camera, then the piece
        var front = new Vector3(box.Center.X, 0f, box.Min.Z - 0.3f);
        _rig.TapAt(front);
        _rig.TryOn.App.Tap(_rig.ScreenOf(onChair));
        Assert.Equal("30 cm", _rig.Dumped("tapeLabel[1]")?.Text);
        Assert.Equal(box.Min.Z, _rig.Tape.Lines[1].To.Z, 3);

        // two taps on the same piece measure nothing
        _rig.TryOn.App.Tap(_rig.ScreenOf(onChair));
        _rig.TryOn.App.Tap(_rig.ScreenOf(onChair));
        Assert.Equal(2, _rig.Tape.Lines.Count);
        Assert.Equal(TapeMeasure.SamePieceHint, _rig.Dumped("tapeHint")?.Text);
        Assert.False(_rig.TryOn.View.InPlacementView);
        Assert.Equal(1, ARObjectsManager.PlacedCount);
    }

    [Fact]
    public void With_the_tape_off_taps_pick_pieces_again_and_the_lines_let_them_through()
    {
        var chair = _rig.TryOn.PlaceChair();
        var box = chair.Collider!.Bounds;

        // low on the chair, so the floor seen past it lies inside the room
        var onChair = box.Center with { Y = box.Min.Y + 0.15f };
        _rig.TapButton();
        var face = _rig.Tape.measureFace!;
        Assert.Equal(Palette.Teal, face.Color);
        Assert.Equal(TapeMeasure.StartHint, _rig.Dumped("tapeHint")?.Text);

        // a tap on the chair only sets a point
        _rig.TryOn.App.Tap(_rig.ScreenOf(onChair));
        Assert.True(_rig.Tape.HasPendingPoint);
        Assert.False(_rig.TryOn.View.InPlacementView);
        _rig.TapAt(new Vector3(box.Center.X, 0f, box.Min.Z - 0.3f));

        // a line on the floor behind the chair whose label lies over the chair on screen
        var eye = _rig.TryOn.Device.Transform.Position;
        var behind = eye + ((onChair - eye) * (eye.Y / (eye.Y - onChair.Y)));
        _rig.Measure(behind with { X = behind.X - 0.5f }, behind with { X = behind.X + 0.5f });
        Assert.Equal("100 cm", _rig.Dumped("tapeLabel[1]")?.Text);

        _rig.TapButton();
        Assert.False(_rig.Tape.IsOn);
        Assert.Equal(Palette.Card, face.Color);
        Assert.Null(_rig.Dumped("tapeHint"));
        Assert.Null(_rig.Dumped("tapeSurface"));
        Assert.False(_rig.Dumped("tapeLine[1]")!.TakesInput);
        Assert.Contains("Tape mode off", _rig.TryOn.App.Infos());

        // the tap goes through the label to the chair, which is picked up
        _rig.TryOn.App.Tap(_rig.ScreenOf(onChair));
        _rig.TryOn.App.Step();
        Assert.True(_rig.TryOn.View.InPlacementView);
        Assert.Same(chair, _rig.TryOn.Controller.PlacingObject);
        Assert.Equal(2, _rig.Tape.Lines.Count);
    }

    [Fact]
    public void Esc_closes_the_help_then_turns_the_tape_off_then_leaves_and_the_catalogue_turns_it_off()
    {
        _rig.TapButton();
        _rig.TapAt(new Vector3(0f, 0f, 0.5f));
        _rig.TryOn.Press(Key.F1);
        var help = _rig.TryOn.World.FindObjectOfType<HelpSheet>()!;
        Assert.True(help.IsOpen);

        _rig.TryOn.Press(Key.Escape);
        Assert.False(help.IsOpen);
        Assert.True(_rig.Tape.IsOn);
        Assert.True(_rig.Tape.HasPendingPoint);
        _rig.TryOn.App.Step();

        _rig.TryOn.Press(Key.Escape);
        Assert.False(_rig.Tape.IsOn);
        Assert.False(_rig.Tape.HasPendingPoint);
        _rig.TryOn.App.Step();
        Assert.True(_rig.TryOn.World.Scenes.IsLoaded(SceneNames.Module1));

        // opening the catalogue takes the taps back for placing
        _rig.TapButton();
        Assert.True(_rig.TryOn.View.openCatalogButton!.Click());
        _rig.TryOn.App.Step(2);
        Assert.False(_rig.Tape.IsOn);
        _rig.TryOn.Press(Key.Escape);
        _rig.TryOn.App.Run(0.6);

        // nothing left open: the empty room is left
        _rig.TryOn.Press(Key.Escape);
        _rig.TryOn.App.Step();
        Assert.False(_rig.TryOn.World.Scenes.IsLoaded(SceneNames.Module1));
    }
}
