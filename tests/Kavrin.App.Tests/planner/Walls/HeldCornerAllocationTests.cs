using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

/// <summary>
/// A corner held in the whole planner, through its own touch path: while the finger moves it, its two walls, the
/// door cut into one of them, the floor and every label are rebuilt, and the frame allocates nothing but the texts
/// whose numbers changed.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class HeldCornerAllocationTests : IDisposable
{
    // wall[0] runs 4.405 m between corner centres: 420.5 cm inside, read as "420 cm", and a floor of 11.77 m²,
    // read as "11.8 m²", so a millimetre either way changes no number
    private static readonly Vector3[] Corners = [new(0f, 0f, 0f), new(4.405f, 0f, 0f), new(4.405f, 0f, 3f), new(0f, 0f, 3f)];

    private readonly PlannerApp _planner = new(Corners, prepare: w => w.Preferences.SetString(UnitsSetting.PreferenceKey, UnitsSetting.MetricValue));
    private readonly WallManager _wall;
    private readonly Vector2 _corner;

    public HeldCornerAllocationTests()
    {
        var openings = _planner.World.FindObjectOfType<RoomOpenings>()!;
        Assert.True(openings.Place("Door01_White", new Vector3(2.2f, 0f, 0f)));
        _planner.App.Run(0.5);
        _wall = _planner.View.Walls[0];
        Assert.Single(_wall.Holes);

        // selected by a tap beside the door, which takes taps for itself
        _planner.App.Tap(Screen(new Vector3(0.6f, 0f, 0f)));
        _planner.App.Run(0.5);
        Assert.True(_wall.IsSelected);
        _corner = Screen(Corners[1]);
    }

    public void Dispose() => _planner.Dispose();

    private Vector2 Screen(Vector3 floor)
    {
        var p = _planner.Controller.mainCamera!.WorldToScreenPoint(floor + new Vector3(0f, RoomWallsBuilder.WallHeight, 0f));
        return new Vector2(p.X, p.Y);
    }

    private float PixelsPerMetre => _wall.touchSensitive;

    [Fact]
    public void A_held_corner_moving_less_than_its_labels_show_allocates_nothing_while_its_walls_and_floor_are_rebuilt()
    {
        var app = _planner.App;
        var floor = _planner.World.FindObjectOfType<FloorGenerator>()!;
        var point = _wall.pointB!;
        var box = _wall.wall!.GetComponent<MeshFilter>()!;

        // Shift lets the corner go where the finger takes it, off the grid; the pan starts once past its threshold
        app.HoldKeys(Key.LeftShift);
        app.TouchDown(_corner);
        var start = _corner + new Vector2(PixelsPerMetre * 0.3f, 0f);
        app.TouchMove(start);
        Assert.True(point.Position.X > Corners[1].X + 0.25f, $"the corner follows the finger, at {point.Position}");
        app.TouchMove(_corner);
        var at = point.Position;
        var texts = (_wall.sizeLabel!.Value, floor.label!.Value);
        Assert.Equal(("420 cm", "11.8 m²"), texts);

        // a millimetre out along the wall and back again, every frame
        var out1mm = _corner + new Vector2(PixelsPerMetre * 0.001f, 0f);
        var frames = 0;
        var cuts = box.Mesh!.Version;
        var moved = 0;
        void Frame()
        {
            app.TouchMove(frames++ % 2 == 0 ? out1mm : _corner);
            if (point.Position != at)
            {
                moved++;
            }
        }

        for (var i = 0; i < 4; i++)
        {
            Frame();
        }

        var allocated = Allocations.SteadyState(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                Frame();
            }
        });

        Assert.True(moved > frames / 3, $"the corner moved in {moved} of {frames} frames");
        Assert.True(box.Mesh!.Version > cuts, "the wall was cut round its door again");
        Assert.Same(texts.Item1, _wall.sizeLabel.Value);
        Assert.Same(texts.Item2, floor.label.Value);
        Assert.Equal(0L, allocated);
        app.TouchUp();
    }
}
