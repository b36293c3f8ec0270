/*
 * Walks the planner's first-person view with the on-screen joystick and the keyboard, and checks
 * how far it goes, where it stops and how it turns. Settle(3) brings up that view, which starts
 * looking along +Z. Finger, Hold and Keys then feed input while frames pass, and the results are
 * read from Walker's transform and from Stick. The expected distances rest on a walking speed of
 * 1.4 m/s and 60 frames a second, the expected turns on 90° a second.
 */
using System.Numerics;
using Kavrin.Engine.Input;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Cameras;

[Collection(AppSingletons.Name)]
public sealed class FirstPersonControllerTests : IDisposable
{
    // how far the default room's walls stand from its middle to their inner faces
    private const float InnerX = 2.1f;
    /// <summary>
    /// The walker's centre stops short of these faces by its wallMargin, so the tests subtract that
    /// before comparing.
    /// </summary>
    private const float InnerZ = 1.8f;

    private readonly PlannerCamerasApp _planner = new();

    public void Dispose() => _planner.Dispose();

    private FirstPersonController Walker => _planner.Rig.FirstPerson;

    private Joystick Stick => _planner.App.Object("joystick").GetComponent<Joystick>()!;

    [Fact]
    public void The_joystick_follows_the_finger_within_its_radius_and_springs_back()
    {
        var pad = Stick.GetComponent<RectTransform>()!;
        var centre = pad.ScreenRect.Center;
        // Finger positions are in screen pixels but the knob moves in canvas units, so an exact
        // offset has to be multiplied by this factor.
        var scale = pad.Canvas!.ScaleFactor;
        var knob = Stick.knob!;

        // hidden in the plan view, it takes no finger
        _planner.Drag(centre, centre + new Vector2(40f, 0f), frames: 4);
        Assert.Equal(Vector2.Zero, Stick.Value);

        _planner.Settle(3);
        _planner.Finger(centre);
        _planner.Finger(centre + new Vector2(55f * scale, 0f));
        // The knob's radius is 110 canvas units, so 55 units to the right gives 55 / 110 = 0.5.
        AssertNear(new Vector2(0.5f, 0f), Stick.Value);
        AssertNear(new Vector2(55f, 0f), knob.AnchoredPosition);

        _planner.Finger(centre + new Vector2(300f, 300f));
        // Far outside the radius only the direction counts: the value is cut to length 1, which on
        // the diagonal is 0.707 on both axes, and the knob stays 110 units from its centre.
        AssertNear(new Vector2(MathF.Sqrt(0.5f)), Stick.Value);
        Assert.Equal(110f, knob.AnchoredPosition.Length(), 2);

        // pushed all the way up, it walks the view forward at walking pace
        _planner.Finger(centre + new Vector2(0f, 200f));
        AssertNear(Vector2.UnitY, Stick.Value);
        // Taken after the stick is already pushed, so just the 30 frames below count: half a
        // second at 1.4 m/s is 0.7 m.
        var start = Walker.Transform.Position;
        var heading = Heading();
        for (var i = 0; i < 30; i++)
        {
            _planner.Finger(centre + new Vector2(0f, 200f));
        }

        AssertNear(heading * 0.7f, Walker.Transform.Position - start, tolerance: 0.03f);

        _planner.Finger(centre + new Vector2(0f, 200f), down: false);
        Assert.Equal(Vector2.Zero, Stick.Value);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Theory]
    [InlineData(Key.W, 1f, 0f)]
    [InlineData(Key.S, -1f, 0f)]
    [InlineData(Key.D, 0f, 1f)]
    [InlineData(Key.A, 0f, -1f)]
    public void Walking_keys_move_the_view_at_eye_height_and_never_out_of_the_room(Key key, float ahead, float aside)
    {
        // the walk starts looking straight across the room; turned half right, it heads for a corner
        _planner.Settle(3);
        // Half a second turns the view 45°, so W ends in the +X +Z corner, S in -X -Z, D in +X -Z
        // and A in -X +Z.
        _planner.Hold(0.5, Key.RightArrow);
        var start = Walker.Transform.Position;
        // (Z, 0, -X) is the heading turned a quarter to the right: facing +Z, (0, 0, 1), it gives
        // +X, (1, 0, 0).
        var way = Heading() * ahead + new Vector3(Heading().Z, 0f, -Heading().X) * aside;
        _planner.Hold(0.2, key);
        AssertNear(way * 0.28f, Walker.Transform.Position - start, tolerance: 0.02f);

        var positions = new List<Vector3>();
        // Ten seconds cover up to 14 m, far more than the room holds, so the walk is sure to reach
        // the walls.
        for (var i = 0; i < 600; i++)
        {
            _planner.Keys(key);
            positions.Add(Walker.Transform.Position);
        }

        _planner.Keys();
        var (limitX, limitZ) = (InnerX - Walker.wallMargin, InnerZ - Walker.wallMargin);
        Assert.All(positions, p =>
        {
            Assert.InRange(p.X, -limitX - 1e-3f, limitX + 1e-3f);
            Assert.InRange(p.Z, -limitZ - 1e-3f, limitZ + 1e-3f);
            Assert.Equal(1.6f, p.Y, 3);
        });

        // it walked on until the walls held it, sliding along the first it met into a corner
        var end = positions[^1];
        Assert.Equal(limitX, MathF.Abs(end.X), 2);
        Assert.Equal(limitZ, MathF.Abs(end.Z), 2);

        // the main camera keeps to the view shown, for whatever reads it
        Assert.Equal(Walker.Transform.Position, _planner.Main.Transform.Position);
        Assert.Equal(Walker.Transform.Rotation, _planner.Main.Transform.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_walls_stop_the_walk_and_so_does_the_walkable_area_without_them(bool solidWalls)
    {
        if (solidWalls)
        {
            // Reaching 10 m out on every side, the area cannot be what stops a walk of 6 s, at
            // most 8.4 m, so the walls must. The other case switches the colliders off and leaves
            // the area alone to stop it.
            Walker.area = new Rect(-10f, -10f, 20f, 20f);
        }
        else
        {
            foreach (var collider in _planner.Walls.Select(w => w.wall!.GetComponent<Kavrin.Engine.Physics.Collider>()!))
            {
                collider.Enabled = false;
            }
        }

        // turned a quarter right from the start, looking along +x
        _planner.Settle(3);
        _planner.Hold(1.0, Key.RightArrow);
        _planner.Hold(6.0, Key.W);

        // the walls' inner faces, or the room's corner lines when nothing stands there
        var edge = solidWalls ? InnerX : PlannerCamerasApp.RoomSize.X / 2f;
        Assert.Equal(edge - Walker.wallMargin, Walker.Transform.Position.X, 2);
    }

    [Fact]
    public void Arrow_keys_turn_and_tilt_the_view_a_little_and_typing_moves_nothing()
    {
        _planner.Settle(3);
        var forward = Walker.Transform.Forward;
        _planner.Hold(1.0, Key.RightArrow);
        var turned = Walker.Transform.Forward;
        // The yaws are subtracted without wrapping, which works because the start is near 0° and
        // the end near 90°.
        Assert.Equal(90f, MathF.Atan2(turned.X, turned.Z) * 180f / MathF.PI - MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 0);

        _planner.Hold(2.0, Key.UpArrow);
        Assert.Equal(MathF.Sin(25f * MathF.PI / 180f), Walker.Transform.Forward.Y, 3);
        // Twice as long as the hold before it, because the tilt has to go from 25° up to 25° down.
        _planner.Hold(4.0, Key.DownArrow);
        Assert.Equal(-MathF.Sin(25f * MathF.PI / 180f), Walker.Transform.Forward.Y, 3);

        var pose = (Walker.Transform.Position, Walker.Transform.Rotation);
        // While the text field has the focus, the keys held below belong to typing.
        Assert.True(_planner.Field.Focus());
        _planner.Hold(0.5, Key.W, Key.RightArrow);
        Assert.Equal(pose, (Walker.Transform.Position, Walker.Transform.Rotation));
    }

    // where the view faces, along the floor
    private Vector3 Heading()
    {
        var forward = Walker.Transform.Forward;
        return Vector3.Normalize(forward with { Y = 0f });
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{actual} is not {expected}");

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{actual} is not {expected}");
}
