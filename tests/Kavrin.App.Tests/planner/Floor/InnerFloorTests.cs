/*
 * Checks InnerFloor.Area, the floor left inside the walls when the outline through the wall
 * centres is moved in by 0.1 m, half a wall, on each side. The table covers both winding
 * directions, an inward corner, a corner in the middle of a straight wall and outlines that
 * enclose no floor.
 */
using System.Numerics;
using Module2;

namespace Kavrin.App.Tests.Planner.Floor;

public sealed class InnerFloorTests
{
    public static TheoryData<string, Vector2[], double> Rooms => new()
    {
        // the default room: corners 4.4 by 3.8 m apart, 4.2 by 3.6 m between the walls
        { "default room", [new(-2.2f, -1.9f), new(2.2f, -1.9f), new(2.2f, 1.9f), new(-2.2f, 1.9f)], 15.12 },
        { "default room run the other way", [new(-2.2f, 1.9f), new(2.2f, 1.9f), new(2.2f, -1.9f), new(-2.2f, -1.9f)], 15.12 },
        { "4 by 3 rectangle", [new(0, 0), new(4, 0), new(4, 3), new(0, 3)], 3.8 * 2.8 },

        // the notch's two walls push the floor back too: 3.8 x 1.8 plus 1.8 x 2.0
        { "L-shaped room", [new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4)], 10.44 },
        { "corner on the line of its walls", [new(0, 0), new(2, 0), new(4, 0), new(4, 3), new(0, 3)], 3.8 * 2.8 },
        { "walls meeting in the middle", [new(0, 0), new(0.15f, 0), new(0.15f, 0.15f), new(0, 0.15f)], 0.0 },
        { "two corners", [new(0, 0), new(4, 0)], 0.0 },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_floor_inside_the_walls_is_the_ring_moved_in_by_half_a_wall(string room, Vector2[] outline, double expected)
    {
        // The 0.15 m square is the case to watch: moving both sides in leaves 0.15 - 0.2 = -0.05 m
        // each way, and multiplying these would give +0.0025, well above the tolerance, so a ring
        // turned inside out must count as zero.
        Assert.True(Math.Abs(expected - InnerFloor.Area(outline, 0.1f)) < 1e-5, room);
    }
}
