/*
 * Checks the switches for drawing detected planes and feature points in an AR rig built from a
 * fixed seed. The settings manager takes the visual templates away from the detectors when
 * something is not to be drawn, while detection itself goes on. HidePlanes and ShowPlanes then act
 * on the planes' colliders, which is checked both by flag and by a physics ray. The app has to run
 * for a while first, so that there are planes and points to look at.
 */
using AR;
using Kavrin.Engine.AR;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArCore;

public sealed class ARGlobalSettingsManagerTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Planes_and_points_not_to_be_drawn_are_still_detected_but_get_no_visual(bool showPlanes, bool showPoints)
    {
        using var app = ShellApp.Headless();
        var rig = ArRigBuilder.Build(app.World, seed: 3);
        // Read before the manager is built, because its constructor may clear the detectors'
        // templates.
        var planeTemplate = rig.PlaneDetector.PlanePrefab;
        var pointTemplate = rig.FeaturePointDetector.PointCloudPrefab;
        Assert.NotNull(planeTemplate);
        Assert.NotNull(pointTemplate);

        var settings = new ARGlobalSettingsManager(showPlanes, showPoints, rig.PlaneDetector, rig.FeaturePointDetector);
        app.Run(2);

        // The manager keeps both templates even when the detector has lost its own.
        Assert.Same(planeTemplate, settings.PlanePrefab);
        Assert.Same(pointTemplate, settings.PointCloudPrefab);
        Assert.Equal(showPlanes ? planeTemplate : null, rig.PlaneDetector.PlanePrefab);
        Assert.Equal(showPoints ? pointTemplate : null, rig.FeaturePointDetector.PointCloudPrefab);

        Assert.NotEmpty(rig.PlaneDetector.Trackables);
        Assert.All(rig.PlaneDetector.Trackables, plane => Assert.Equal(showPlanes, plane.Visual is not null));
        Assert.NotEmpty(rig.FeaturePointDetector.Points);
        // The point cloud is looked for beside the planes, under their common parent; it counts as
        // not drawn if it is missing or inactive.
        var cloud = rig.PlaneDetector.Trackables.First().Transform.Parent!.Find("PointCloud");
        Assert.Equal(showPoints, cloud is not null && cloud.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Plane_colliders_are_switched_only_while_planes_are_drawn(bool showPlanes)
    {
        using var app = ShellApp.Headless();
        var rig = ArRigBuilder.Build(app.World, seed: 3);
        var settings = new ARGlobalSettingsManager(showPlanes, false, rig.PlaneDetector, rig.FeaturePointDetector);
        app.Run(2);
        var planes = rig.PlaneDetector.Trackables.ToList();
        Assert.NotEmpty(planes);
        Assert.All(planes, plane => Assert.True(plane.ColliderEnabled));

        // straight down through the middle of the first plane
        var first = planes[0];
        // Starts one normal's length above the plane's centre and points back at it, so the plane
        // lies within the reach of 2 used below.
        var down = new Kavrin.Engine.Core.Ray(first.Center + first.Normal, -first.Normal);
        bool HitsPlane() => app.World.Physics.Raycast(down, out var hit, 2f) && hit.Collider == first.Collider;
        Assert.True(HitsPlane());

        settings.HidePlanes();
        // With planes drawn, hiding switches the colliders off; with planes not drawn it changes
        // nothing, so they stay on and the ray still hits.
        Assert.All(planes, plane => Assert.Equal(!showPlanes, plane.ColliderEnabled));
        Assert.Equal(!showPlanes, HitsPlane());

        settings.ShowPlanes();
        Assert.All(planes, plane => Assert.True(plane.ColliderEnabled));
        Assert.True(HitsPlane());
    }
}
