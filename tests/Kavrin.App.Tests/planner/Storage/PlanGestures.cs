using System.Numerics;
using Kavrin.App.Tests.Planner.Module2Tests;
using Module2;

namespace Kavrin.App.Tests.Planner.Storage;

/// <summary>What a user's finger does to the plan of the kept room in these tests.</summary>
internal static class PlanGestures
{
    public static Vector2 Screen(PlannerApp planner, Vector3 world)
    {
        var p = planner.Controller.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Selects wall 0 (unless it is selected) and drags its second corner right across the plan, 8 px a frame for <paramref name="steps"/> frames.</summary>
    public static void DragCorner(PlannerApp planner, int steps = 10)
    {
        if (!planner.View.Walls[0].IsSelected)
        {
            planner.App.Hold([(0, Screen(planner, planner.View.Walls[0].wall!.Position))]);
            planner.App.Hold([]);
            planner.App.Step(10);
        }

        var at = Screen(planner, planner.Keeper.keyPoints[1].Position + new Vector3(0f, RoomWallsBuilder.WallHeight, 0f));
        planner.App.Hold([(0, at)]);
        for (var i = 0; i < steps; i++)
        {
            at += new Vector2(8f, 0f);
            planner.App.Hold([(0, at)]);
        }

        planner.App.Hold([]);
        planner.App.Step(2);
    }
}
