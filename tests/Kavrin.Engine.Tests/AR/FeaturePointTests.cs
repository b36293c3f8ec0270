/*
 * Checks feature points and the raycasts that can meet them or planes, against the simulated room
 * of an ArScene. Each test poses or leaves the device, lets simulated time pass so that tracking
 * starts and the detectors fill, and then compares their output with the room's real surfaces.
 * Raycasts write into a list owned by the caller, which the tests reuse between calls because each
 * call clears it first.
 */
using System.Numerics;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Tests.AR;

public sealed class FeaturePointTests
{
    [Fact]
    public void Points_come_only_from_textured_faces_in_view_and_keep_their_ids()
    {
        using var scene = new ArScene();
        var rig = scene.Rig;
        // floor, rug, platform and the north wall's wallpaper in view
        rig.Device.SetPose(ArScene.Look(0.5f, -0.5f, 15f, 20f));
        scene.Run(1);

        // Copied to a list so that the later comparison is against this moment and not against the
        // detector's current content.
        var points = rig.FeaturePointDetector.Points.ToList();
        Assert.InRange(points.Count, 50, FeaturePointDetector.MaxPoints);
        Assert.Equal(points.Count, points.Select(p => p.Id).Distinct().Count());
        Assert.All(points, p =>
        {
            // A point can lie on several faces at once, for example where two meet, so one
            // textured face among them is enough. A point on no face fails too, as the list is
            // then empty.
            var faces = rig.Room.Surfaces.Where(s => s.Contains(p.Position)).ToList();
            Assert.Contains(faces, s => s.Textured);
            var viewport = rig.Camera.WorldToViewportPoint(p.Position);
            Assert.InRange(viewport.X, 0f, 1f);
            Assert.InRange(viewport.Y, 0f, 1f);
            // Z of a viewport point is the depth in front of the camera, so this bounds the range
            // and also rules out points behind it.
            Assert.InRange(viewport.Z, 0f, FeaturePointDetector.MaxRange);
        });
        // The room is centred on the origin, so this is a point within 1 mm of the north wall: the
        // walls contribute, not just the floor.
        Assert.Contains(points, p => p.Position.Z > VirtualRoom.Depth / 2 - 1e-3f);

        scene.Run(0.3);
        // The device has not moved, so the same points must come back with equal ids and
        // positions, and in the same order.
        Assert.Equal(points, rig.FeaturePointDetector.Points);

        // drawn as one small square per point
        var cloud = rig.Root.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "PointCloud");
        // Four vertices per square, so 50 points would need 200.
        Assert.Equal(points.Count * 4, cloud.Mesh!.Vertices.Length);

        // the plain wall fills the view: tracking holds, but there is nothing to see
        rig.Device.SetPose(ArScene.Look(-VirtualRoom.Width / 2 + 1f, 0f, -90f, 0f));
        scene.Run(0.5);
        // Asserted before the empty list, to show that the points are missing because of the plain
        // wall and not because tracking was lost.
        Assert.Equal(TrackingState.Tracking, rig.Session.TrackingState);
        Assert.Empty(rig.FeaturePointDetector.Points);
        Assert.False(cloud.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Points_are_dropped_while_not_tracking()
    {
        using var scene = new ArScene();
        scene.Run(1);
        Assert.NotEmpty(scene.Rig.FeaturePointDetector.Points);

        // Darkness ends tracking, and a single frame must be enough to drop the points.
        scene.Rig.Room.SetLightOn(false);
        scene.App.Step();
        Assert.Empty(scene.Rig.FeaturePointDetector.Points);
    }

    [Fact]
    public void The_hits_list_is_cleared_and_refilled_nearest_first()
    {
        using var scene = new ArScene();
        var centre = new Vector2(scene.World.Screen.Width / 2f, scene.World.Screen.Height / 2f);
        // An invented hit, placed in the list before each call, which must be gone afterwards.
        var stale = new TrackingHit(Pose.Identity, new TrackableId(1, 2), 0f, TrackableType.FeaturePoint);
        var hits = new List<TrackingHit> { stale, stale };

        // One frame is too short for tracking to begin, so there is nothing to hit. The list must
        // be emptied even when the call returns false.
        scene.App.Step();
        Assert.False(scene.Rig.Raycaster.Raycast(centre, hits));
        Assert.Empty(hits);

        scene.Run(2);
        hits.Add(stale);
        Assert.True(scene.Rig.Raycaster.Raycast(centre, hits));
        Assert.DoesNotContain(stale, hits);
        // OrderBy is stable, so hits at equal distance keep their places and cannot fail this
        // check.
        Assert.Equal(hits.OrderBy(h => h.Distance), hits);
        Assert.Contains(hits, h => h.HitType == TrackableType.PlaneWithinPolygon);
    }

    [Fact]
    public void A_feature_point_is_hit_by_rays_passing_close_to_it_and_only_when_asked_for()
    {
        using var scene = new ArScene();
        scene.Run(2);
        var (id, position) = scene.Rig.FeaturePointDetector.Points[0];
        var screen = scene.Rig.Camera.WorldToScreenPoint(position);
        var hits = new List<TrackingHit>();

        // The ray goes through the point's own projection. Neighbouring points may be hit as well,
        // which is why the one wanted is picked by its id.
        Assert.True(scene.Rig.Raycaster.Raycast(new Vector2(screen.X, screen.Y), hits, TrackableType.FeaturePoint));
        Assert.All(hits, h => Assert.Equal(TrackableType.FeaturePoint, h.HitType));
        var hit = Assert.Single(hits, h => h.TrackableId == id);
        // Exact equality: the hit reports the position of the point itself, not the nearest place
        // on the ray.
        Assert.Equal(position, hit.Pose.Position);
        Assert.Equal(Quaternion.Identity, hit.Pose.Rotation);

        scene.Rig.Raycaster.Raycast(new Vector2(screen.X, screen.Y), hits, TrackableType.Planes);
        Assert.DoesNotContain(hits, h => h.HitType == TrackableType.FeaturePoint);

        // a ray 5° off the point misses it
        var eye = scene.Rig.Camera.Transform.Position;
        // Turning about the vertical axis moves the aim sideways, by about 17 cm at a horizontal
        // distance of 2 m.
        var aside = Vector3.Transform(position - eye, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 5f * MathF.PI / 180f));
        scene.Rig.Raycaster.Raycast(new Ray(eye, aside), hits, TrackableType.FeaturePoint);
        Assert.DoesNotContain(hits, h => h.TrackableId == id);
    }

    [Fact]
    public void Outside_its_polygon_but_inside_its_bounds_a_plane_is_hit_only_as_within_bounds()
    {
        using var scene = new ArScene();
        scene.Run(2);
        var floor = Assert.Single(scene.Rig.PlaneDetector.Trackables);
        // Boundary corners are relative to the plane's centre, so the smallest X and Y give one
        // corner of the bounding rectangle. Going 2 cm inwards from there stays clear of the
        // rectangle's edge.
        var min = new Vector2(floor.Boundary.Min(c => c.X), floor.Boundary.Min(c => c.Y));
        var corner = min + new Vector2(0.02f, 0.02f);
        Assert.False(Polygon2D.Contains([.. floor.Boundary], corner), "the seen floor is a trapezoid, so a corner of its bounds lies outside it");
        // The corner is added without applying the plane's rotation, which requires the floor
        // plane's axes to line up with the world's. The ray starts 1 m above, hence the expected
        // distance of 1.
        var above = new Ray(floor.Center + new Vector3(corner.X, 1f, corner.Y), -Vector3.UnitY);
        var hits = new List<TrackingHit>();

        Assert.False(scene.Rig.Raycaster.Raycast(above, hits, TrackableType.PlaneWithinPolygon));
        Assert.True(scene.Rig.Raycaster.Raycast(above, hits, TrackableType.Planes));
        Assert.Equal(TrackableType.PlaneWithinBounds, Assert.Single(hits).HitType);
        Assert.Equal(1f, hits[0].Distance, 1e-3f);
    }
}
