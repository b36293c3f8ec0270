using System.Numerics;
using AR;
using Kavrin.App.Tests.ArCore.Core;
using Kavrin.Engine.AR;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;

namespace Kavrin.App.Tests.ArCore.Scan;

/// <summary>The try-on module's first scan, end to end in the simulated room: the phone walked over the floor until the facade reports it ready.</summary>
[Collection(AppSingletons.Name)]
public sealed class FirstScanTests
{
    // five seconds of frames at 60 a second
    private const int MaxFrames = 300;

    /// <summary>From the start pose, a slow walk forward with the phone looking down and swinging a little from side to side.</summary>
    private static List<(double Time, Pose Pose)> WalkOverTheFloor()
    {
        var start = SimulatedDevice.StartPose.Position;
        var path = new List<(double, Pose)>();
        for (var t = 0.0; t <= 4.0 + 1e-9; t += 0.1)
        {
            var position = start + new Vector3(0f, 0f, 0.15f * (float)t);
            var yaw = 15f * MathF.Sin((float)(t * Math.PI / 2));
            path.Add((t, Pose.FromYawPitch(position, yaw, 40f)));
        }

        return path;
    }

    [Fact]
    public void A_walk_over_the_floor_ends_the_first_scan_and_the_screen_centre_then_meets_the_floor()
    {
        using var ar = new ARModuleApp();
        ar.Api.OverridePlayerCam(null);
        ar.Step();
        var scan = ar.Api.InitialPlaneScan();
        ar.Device.FollowPath(WalkOverTheFloor());

        var frames = 0;
        while (scan.CurState == PromiseState.Pending && frames < MaxFrames)
        {
            ar.Step();
            frames++;
        }

        Assert.True(scan.CurState == PromiseState.Resolved, $"the scan had not ended after {frames} frames");
        Assert.Contains("Activate scanning", ar.App.Infos());
        Assert.False(ar.ScanTip.IsShown);
        Assert.False(ar.Planes.Enabled);

        var hits = new List<TrackingHit>();
        Assert.True(ar.Raycaster.Raycast(ARObjectPlacement.ScreenCenter, hits, TrackableType.PlaneWithinPolygon), "the screen centre meets no plane");
        var plane = ar.Planes.GetPlane(hits[0].TrackableId)!;
        Assert.Equal(PlaneAlignment.HorizontalUp, plane.Alignment);
        Assert.Equal(0f, hits[0].Pose.Position.Y, 2);

        // detection is off now: walking on finds nothing more
        var found = ar.Planes.Trackables.Count;
        ar.App.Run(2.0);
        Assert.Equal(found, ar.Planes.Trackables.Count);
        Assert.Empty(ar.App.Log.Texts(LogLevel.Error));
    }
}
