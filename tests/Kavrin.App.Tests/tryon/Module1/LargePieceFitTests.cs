using System.Numerics;
using AR;
using Kavrin.Engine.AR;
using Kavrin.Engine.Automation;
using static Models.Enums;

namespace Kavrin.App.Tests.TryOn.Module1Tests;

/// <summary>"Will it fit?" with the biggest piece: the catalogue's first sofa, 2.2 m wide, in the simulated room.</summary>
[Collection(AppSingletons.Name)]
public sealed class LargePieceFitTests : IDisposable
{
    private const string Sofa = "Sofa01_Grey";

    private readonly TryOnApp _tryOn = new();

    public void Dispose() => _tryOn.Dispose();

    /// <summary>From the start, the phone swings left and right and steps a little to each side, looking at the floor around the aim.</summary>
    private static List<(double Time, Pose Pose)> LookAroundTheFloor(double seconds = 8.0)
    {
        var start = SimulatedDevice.StartPose.Position;
        var path = new List<(double, Pose)>();
        for (var t = 0.0; t <= seconds + 1e-9; t += 0.1)
        {
            var swing = MathF.Sin((float)(t / seconds * 2 * Math.PI));
            path.Add((t, Pose.FromYawPitch(start + new Vector3(0.8f * swing, 0f, 0f), 35f * swing, 40f)));
        }

        return path;
    }

    private string? Message() => ScreenDump.Collect(_tryOn.World).FirstOrDefault(e => e.Name == "placementMessage")?.Text;

    [Fact]
    public void The_sofa_becomes_placeable_once_enough_floor_around_it_is_scanned_and_stands_with_its_footprint_on_the_floor()
    {
        var placement = _tryOn.World.FindObjectOfType<ARObjectPlacement>()!;
        _tryOn.ScanRoom();
        _tryOn.Pick(Sofa, FurnitureCategory.Sofa);
        _tryOn.StepUntil(() => placement.CurrentState == ARObjectPlacement.State.SmallArea, "the sofa's first check");
        var sofa = _tryOn.Controller.PlacingObject!;
        Assert.True(sofa.SizeWithSafeArea!.ColliderLinearSize.X > 2.2f, $"the sofa is {sofa.SizeWithSafeArea.ColliderLinearSize.X} m wide");

        // the floor found by the first scan is too narrow for it, and the bar says what to do
        Assert.Equal("Not enough free floor here: scan more floor around it", Message());
        Assert.False(_tryOn.View.arPlacementButton!.Interactable);

        _tryOn.Device.FollowPath(LookAroundTheFloor());
        _tryOn.App.RunUntil(() => placement.CurrentState == ARObjectPlacement.State.Ok, 8.0, "the sofa becoming placeable while the floor around it is scanned");
        _tryOn.Device.StopPath();
        Assert.True(_tryOn.View.arPlacementButton.Interactable);
        Assert.Equal("A good spot", Message());

        // its footprint lies on the detected floor
        var floor = _tryOn.World.FindObjectsOfType<TrackedPlane>().Single(p => p.Alignment == PlaneAlignment.HorizontalUp && MathF.Abs(p.Center.Y) < 0.01f);
        var box = sofa.SizeWithSafeArea.Bounds;
        Assert.Equal(0f, box.Min.Y, 2);
        foreach (var corner in new[] { new Vector2(box.Min.X, box.Min.Z), new Vector2(box.Min.X, box.Max.Z), new Vector2(box.Max.X, box.Max.Z), new Vector2(box.Max.X, box.Min.Z) })
        {
            var local = corner - new Vector2(floor.Center.X, floor.Center.Z);
            Assert.True(Polygon2D.Contains([.. floor.Boundary], local), $"the corner {corner} lies off the floor found");
        }

        Assert.True(_tryOn.View.arPlacementButton.Click());
        _tryOn.App.Step(2);
        Assert.Equal([sofa], ARObjectsManager.ARModelTrackables);
    }
}
