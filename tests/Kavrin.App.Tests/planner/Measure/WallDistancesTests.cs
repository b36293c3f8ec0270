using System.Numerics;
using AR.Models;
using Kavrin.App.Settings;
using Kavrin.App.Tests.Planner.Module2Tests;
using Models;
using Module2;
using static Models.Enums;

namespace Kavrin.App.Tests.Planner.Measure;

/// <summary>A piece picked up in the plan shows how far each of its sides is from the wall in front of it, and the numbers follow it.</summary>
[Collection(AppSingletons.Name)]
public sealed class WallDistancesTests
{
    // the default room's inner faces are at x ±2.1 and z ±1.8; here the corner at (0.8, 0.4) juts in, its faces at x 0.7 and z 0.3
    private static readonly Vector3[] LShape =
        [new(-2.2f, 0f, -1.9f), new(2.2f, 0f, -1.9f), new(2.2f, 0f, 0.4f), new(0.8f, 0f, 0.4f), new(0.8f, 0f, 1.9f), new(-2.2f, 0f, 1.9f)];

    private static Vector2 OnScreen(PlannerApp planner, Vector3 world)
    {
        var p = planner.Controller.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // the free floor from the piece's box to the walls along +x, -x, +z and -z, worked out from the room's shape
    private static (float PlusX, float MinusX, float PlusZ, float MinusZ) Expected(bool lShaped, float x0, float x1, float z0, float z1) =>
        lShaped
            ? (z1 > 0.3f ? 0.7f - x1 : 2.1f - x1, x0 + 2.1f, x1 > 0.7f ? 0.3f - z1 : 1.8f - z1, z0 + 1.8f)
            : (2.1f - x1, x0 + 2.1f, 1.8f - z1, z0 + 1.8f);

    private static void AssertDistances(PlannerApp planner, ARObjectModel piece, PieceSize size, bool lShaped)
    {
        var distances = planner.World.FindObjectOfType<WallDistances>()!;
        var root = piece.InstanceTransform!;
        var forward = root.TransformDirection(Vector3.UnitZ);
        Assert.True(MathF.Abs(forward.Z) > 0.999f, $"the piece faces {forward}; this test reads a piece square to the room");
        var at = root.Position;
        var (x0, x1, z0, z1) = (at.X - (size.Width / 2f), at.X + (size.Width / 2f), at.Z - (size.Depth / 2f), at.Z + (size.Depth / 2f));
        var e = Expected(lShaped, x0, x1, z0, z1);

        // the piece's own front is the room's +z when it faces +z, and its right is then +x
        var facesPlusZ = forward.Z > 0f;
        var byside = new float[WallClearance.Sides];
        byside[WallClearance.Front] = facesPlusZ ? e.PlusZ : e.MinusZ;
        byside[WallClearance.Back] = facesPlusZ ? e.MinusZ : e.PlusZ;
        byside[WallClearance.Right] = facesPlusZ ? e.PlusX : e.MinusX;
        byside[WallClearance.Left] = facesPlusZ ? e.MinusX : e.PlusX;
        for (var i = 0; i < WallClearance.Sides; i++)
        {
            var clearance = distances.Clearance(i);
            Assert.True(clearance.Found, $"side {i} shows no distance");
            Assert.True(MathF.Abs(byside[i] - clearance.Distance) < 0.002f, $"side {i} measures {clearance.Distance:0.000} m, the room leaves {byside[i]:0.000} m");
            var text = distances.texts[i];
            Assert.True(text.GameObject.ActiveInHierarchy);
            Assert.Equal($"wallDistance[{i}]", text.Name);
            Assert.Equal(LengthFormat.Length(Math.Round(clearance.Distance * 100.0, MidpointRounding.AwayFromZero), LengthUnits.Metric), text.Value);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picked_up_piece_shows_its_four_distances_to_the_walls_and_they_follow_it_as_it_moves(bool lShaped)
    {
        using var planner = new PlannerApp(lShaped ? LShape : null);
        var chair = planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        var size = Base.BaseModuleAPI.FetchedFurnitureList!.First(f => f.ItemID == "Chair01_Borrow").Size!.Value;
        var distances = planner.World.FindObjectOfType<WallDistances>()!;
        Assert.All(distances.texts, t => Assert.False(t.GameObject.ActiveInHierarchy));

        planner.App.Tap(OnScreen(planner, chair.InstanceTransform!.Position + new Vector3(0f, 0.3f, 0f)));
        planner.StepUntil(() => planner.Controller.PlacingObject == chair, "the chair to be picked up");
        planner.App.Step();
        AssertDistances(planner, chair, size, lShaped);

        // to the right, under the jutting corner in the L
        var from = OnScreen(planner, chair.InstanceTransform.Position);
        var to = OnScreen(planner, chair.InstanceTransform.Position + new Vector3(0.9f, 0f, -0.2f));
        var before = chair.InstanceTransform.Position;
        planner.App.Drag(from, to, frames: 15);
        planner.App.Step();
        Assert.True(Vector3.Distance(before, chair.InstanceTransform.Position) > 0.5f, "the chair did not move");
        Assert.True(!lShaped || chair.InstanceTransform.Position.X + (size.Width / 2f) > 0.75f, "the chair is not under the jutting corner");
        AssertDistances(planner, chair, size, lShaped);

        // put down, the lines go
        planner.View.arPlacementButton!.Click();
        planner.App.Step(2);
        Assert.All(distances.texts, t => Assert.False(t.GameObject.ActiveInHierarchy));
    }
}
