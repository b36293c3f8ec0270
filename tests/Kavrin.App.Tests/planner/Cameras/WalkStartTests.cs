using System.Numerics;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Physics;
using Module2;

namespace Kavrin.App.Tests.Planner.Cameras;

/// <summary>The walk-through starts inside the room by the middle of its longest wall, looking across the room at eye height.</summary>
[Collection(AppSingletons.Name)]
public sealed class WalkStartTests
{
    public static TheoryData<string, Vector3[], int> Rooms => new()
    {
        { "the default room", [new(-2.2f, 0, -1.9f), new(2.2f, 0, -1.9f), new(2.2f, 0, 1.9f), new(-2.2f, 0, 1.9f)], 0 },

        // a long narrow room whose long walls run along z, listed clockwise
        { "a corridor", [new(-1f, 0, -3f), new(-1f, 0, 3f), new(1.2f, 0, 3f), new(1.2f, 0, -3f)], 0 },
        { "an L-shaped room off the middle", [new(1, 0, 1), new(6, 0, 1), new(6, 0, 3), new(3, 0, 3), new(3, 0, 5), new(1, 0, 5)], 0 },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_walk_starts_by_the_middle_of_the_longest_wall_looking_across_the_room(string room, Vector3[] corners, int longest)
    {
        using var planner = new PlannerApp(corners: corners);
        planner.Press(Key.Digit3);
        planner.App.Run(1.2);
        Assert.False(planner.Mover.IsMoving);

        var eye = planner.Controller.mainCamera!.Transform;
        var a = corners[longest];
        var b = corners[(longest + 1) % corners.Length];
        var middle = (a + b) / 2f;
        var level = new Vector3(eye.Position.X, 0f, eye.Position.Z);
        Assert.Equal(1.6f, eye.Position.Y, 2);
        Assert.InRange(Vector3.Distance(level, middle), 0.45f, 1f);

        // straight across, away from that wall, and far before the view meets the next wall
        var across = Vector3.Normalize(level - middle);
        var forward = Vector3.Normalize(eye.Forward with { Y = 0f });
        Assert.True(Vector3.Dot(forward, across) > 0.99f, $"{room}: looks along {forward}, not across the room along {across}");
        Assert.True(Vector3.Dot(Vector3.Normalize(b - a), across) is > -0.01f and < 0.01f, $"{room}: {across} is not square to the wall");
        var walls = planner.World.FindGameObjectsWithTag(RoomWallsBuilder.WallTag).SelectMany(w => w.GetComponents<Collider>());
        var ray = new Ray(eye.Position, forward);
        var seen = walls.Select(c => c.Raycast(ray, 100f, out var hit) ? hit.Distance : float.PositiveInfinity).Min();
        Assert.True(seen > 1f, $"{room}: a wall stands {seen} m ahead");
    }
}
