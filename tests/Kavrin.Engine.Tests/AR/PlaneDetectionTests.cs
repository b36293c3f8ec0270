/*
 * Exercises plane detection over simulated time: a device path or a fixed pose feeds the detector,
 * and ArScene records each change event with its time. The tests compare the planes with the known
 * room, whose floor is at height 0 and whose walls stand at half its width and depth from the
 * origin. They also cover switching off, resetting, repeatability, colliders and visuals. Time
 * passes only through the scene's run and step calls, so results are counted in frames and do not
 * depend on the machine's speed.
 */
using System.Numerics;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Tests.AR;

public sealed class PlaneDetectionTests
{
    /// <summary>
    /// One millimetre for lengths, and the same number in square metres for areas.
    /// </summary>
    private const float Precision = 1e-3f;

    /// <summary>
    /// Boundary corners are 2D and relative to the plane's centre; their Y runs along the plane's
    /// local Z. With centre (1, 0, 2) and no rotation, corner (0.5, -0.25) becomes (1.5, 0, 1.75).
    /// </summary>
    private static Vector3 WorldCorner(TrackedPlane plane, Vector2 corner) =>
        plane.Center + Vector3.Transform(new Vector3(corner.X, 0f, corner.Y), plane.Transform.Rotation);

    private static Vector2 ScreenCentre(World world) => new(world.Screen.Width / 2f, world.Screen.Height / 2f);

    [Fact]
    public void Sweeping_the_floor_finds_it_first_then_grows_it_inside_the_real_floor()
    {
        using var scene = new ArScene();
        var floorAreas = new List<(double Time, float Area)>();
        // Subscribed before the first frame so that entry 0 is the area at first detection. The
        // area is copied at each event because the plane object itself goes on growing. The height
        // filter leaves out the platform.
        scene.Rig.PlaneDetector.PlanesChanged += e =>
        {
            foreach (var plane in e.Added.Concat(e.Updated).Where(p => MathF.Abs(p.Center.Y) < Precision))
            {
                floorAreas.Add((scene.World.Time.TimeAsDouble, plane.Area));
            }
        };
        scene.Follow(ArScene.FloorSweep());

        // 0.5 s of initializing and 0.7 s of looking, at 60 frames a second, with a little slack
        var frames = scene.RunUntil(() => scene.Added.Any(), maxFrames: 90);
        // 1.2 s make 72 frames. RunUntil returns -1 when it gives up, which the lower bound turns
        // into a failure.
        Assert.InRange(frames, 60, 90);
        var floor = Assert.Single(scene.Added);
        Assert.Equal(PlaneAlignment.HorizontalUp, floor.Alignment);
        Assert.Equal(0f, floor.Center.Y, Precision);

        scene.Run(3.5);
        var updates = scene.Changes.Where(c => c.Change.Updated.Contains(floor)).Select(c => c.Time).ToList();
        Assert.True(updates.Count >= 3, $"the floor was updated {updates.Count} times");
        // Zipping the list with itself shifted by one pairs each update with the next. The small
        // allowance covers rounding in the summed frame times.
        Assert.All(updates.Zip(updates.Skip(1)), pair => Assert.True(pair.Second - pair.First >= PlaneDetector.UpdateInterval - 1e-6, $"updates at {pair.First} and {pair.Second}"));
        Assert.All(floorAreas.Zip(floorAreas.Skip(1)), pair => Assert.True(pair.Second.Area >= pair.First.Area - Precision, "the floor shrank"));
        Assert.True(floor.Area > 1.5f * floorAreas[0].Area, $"grew from {floorAreas[0].Area} to {floor.Area} m²");

        // the hull of what was seen reaches the walls but is cut at them
        Assert.All(floor.Boundary, corner =>
        {
            var p = WorldCorner(floor, corner);
            // The hull may touch the walls but not pass them, beyond the millimetre allowed for
            // clipping.
            Assert.InRange(p.X, -VirtualRoom.Width / 2 - Precision, VirtualRoom.Width / 2 + Precision);
            Assert.InRange(p.Z, -VirtualRoom.Depth / 2 - Precision, VirtualRoom.Depth / 2 + Precision);
        });
        Assert.True(floor.Boundary.Any(c => WorldCorner(floor, c).Z > VirtualRoom.Depth / 2 - 0.01f), "the far side of the floor was seen up to the north wall");

        var hits = new List<TrackingHit>();
        // The sweep's last pose looks ahead from 1.45 m with a pitch of 30°, so the ray through
        // the screen centre meets the floor about 2.5 m on (1.45 / tan 30°).
        Assert.True(scene.Rig.Raycaster.Raycast(ScreenCentre(scene.World), hits, TrackableType.PlaneWithinPolygon));
        var hit = hits[0];
        Assert.Equal(floor.TrackableId, hit.TrackableId);
        Assert.Equal(TrackableType.PlaneWithinPolygon, hit.HitType);
        Assert.Equal(0f, hit.Pose.Position.Y, Precision);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Pose.Up) < Precision);
    }

    [Fact]
    public void The_platform_gives_a_second_plane_above_the_floor_and_rays_meet_both_nearest_first()
    {
        using var scene = new ArScene();
        scene.Follow(ArScene.FloorSweep());
        scene.Run(4);

        var added = scene.Added.ToList();
        // The order matters as well as the count: the floor is reported first, and the indexes
        // below rely on it.
        Assert.Equal(2, added.Count);
        var floor = added[0];
        var platform = added[1];
        Assert.Equal(0f, floor.Center.Y, Precision);
        Assert.Equal(PlaneAlignment.HorizontalUp, platform.Alignment);
        Assert.Equal(VirtualRoom.PlatformHeight, platform.Center.Y, Precision);
        var top = scene.Rig.Room.PlatformTop!;
        Assert.All(platform.Boundary, corner => Assert.True(WithinFace(top, WorldCorner(platform, corner)), "a corner lies off the platform top"));

        // a point near the platform's front left corner: the ray goes on below it and meets the floor's plane too
        var target = top.ToWorld(new Vector2(top.Polygon.Min(c => c.X) + 0.15f, top.Polygon.Min(c => c.Y) + 0.15f));
        var screen = scene.Rig.Camera.WorldToScreenPoint(target);
        var hits = new List<TrackingHit>();
        Assert.True(scene.Rig.Raycaster.Raycast(new Vector2(screen.X, screen.Y), hits, TrackableType.PlaneWithinPolygon));
        // Comparing the whole sequence checks three things together: both planes are hit, nothing
        // else is, and the nearer platform comes first.
        Assert.Equal([platform.TrackableId, floor.TrackableId], hits.Select(h => h.TrackableId));
        Assert.True(Vector3.Distance(target, hits[0].Pose.Position) < 0.01f);
        Assert.Equal(0f, hits[1].Pose.Position.Y, Precision);
        Assert.True(hits[0].Distance < hits[1].Distance);
    }

    /// <summary>
    /// Detector and session are both behaviours, so one test body can switch off either and expect
    /// the same silence.
    /// </summary>
    [Theory]
    [InlineData("detector")]
    [InlineData("session")]
    public void Nothing_is_detected_while_detection_or_the_session_is_off(string switchedOff)
    {
        using var scene = new ArScene();
        Behaviour off = switchedOff == "detector" ? scene.Rig.PlaneDetector : scene.Rig.Session;
        off.Enabled = false;
        // Eight seconds of path, because 3 s pass while switched off and up to 1.5 s more are
        // needed afterwards; the device must still be moving then.
        scene.Follow(ArScene.FloorSweep(8));
        scene.Run(3);
        Assert.Empty(scene.Rig.PlaneDetector.Trackables);
        Assert.Empty(scene.Changes);

        off.Enabled = true;
        // The lower bound is 1, not 60 as in the sweep test: the time needed may differ with which
        // part was off. A timeout gives -1 and fails.
        Assert.InRange(scene.RunUntil(() => scene.Added.Any(), maxFrames: 90), 1, 90);
    }

    [Fact]
    public void The_same_seed_and_path_give_the_same_planes_and_another_seed_other_ids()
    {
        // The scene is disposed when Scan returns, so plain values and a copied array are handed
        // back instead of the planes themselves.
        static List<(string Id, Vector3 Centre, Vector2 Size, Vector2[] Boundary)> Scan(int seed)
        {
            using var scene = new ArScene(seed);
            scene.Follow(ArScene.FloorSweep());
            scene.Run(4);
            return [.. scene.Rig.PlaneDetector.Trackables.Select(p => (p.TrackableId.ToString(), p.Center, p.Size, p.Boundary.ToArray()))];
        }

        var first = Scan(11);
        var again = Scan(11);
        var other = Scan(12);
        Assert.Equal(2, first.Count);
        Assert.Equal(first.Count, again.Count);
        for (var i = 0; i < first.Count; i++)
        {
            // Compared without tolerance: the same seed and path must give bit-identical numbers,
            // so any use of real time or unseeded randomness in detection would show up here.
            Assert.Equal(first[i].Id, again[i].Id);
            Assert.Equal(first[i].Centre, again[i].Centre);
            Assert.Equal(first[i].Size, again[i].Size);
            Assert.Equal(first[i].Boundary, again[i].Boundary);
        }

        Assert.Empty(first.Select(p => p.Id).Intersect(other.Select(p => p.Id)));
        Assert.Equal(first.Count, first.Select(p => p.Id).Distinct().Count());
    }

    [Fact]
    public void A_reset_removes_every_plane_and_they_come_back_under_new_ids()
    {
        using var scene = new ArScene();
        scene.Follow(ArScene.FloorSweep(8));
        scene.Run(2);
        // A copy, as the detector's own collection is emptied by the reset while these planes are
        // still needed for comparison.
        var before = scene.Rig.PlaneDetector.Trackables.ToList();
        Assert.NotEmpty(before);
        // Forgets the events of the first scan, so that the single one expected below can only
        // stem from the reset.
        scene.Changes.Clear();

        scene.Rig.Session.Reset();
        // The removal is looked for after one frame, and must arrive as one event that carries all
        // the planes.
        scene.App.Step();

        var removal = Assert.Single(scene.Changes).Change;
        Assert.Equal(before, removal.Removed);
        Assert.Empty(removal.Added);
        Assert.Empty(scene.Rig.PlaneDetector.Trackables);
        Assert.All(before, p => Assert.True(p.IsDestroyed));
        Assert.Equal(NotTrackingReason.Initializing, scene.Rig.Session.NotTrackingReason);

        scene.Run(2);
        var after = scene.Rig.PlaneDetector.Trackables.ToList();
        Assert.NotEmpty(after);
        // A plane found again in the same place counts as a new one, so an id kept from before the
        // reset must not match it.
        Assert.Empty(after.Select(p => p.TrackableId).Intersect(before.Select(p => p.TrackableId)));
    }

    [Fact]
    public void Switching_a_plane_collider_decides_whether_physics_rays_meet_it()
    {
        using var scene = new ArScene();
        scene.Run(2);
        var floor = Assert.Single(scene.Rig.PlaneDetector.Trackables);
        var down = new Ray(floor.Center + new Vector3(0f, 1f, 0f), -Vector3.UnitY);

        // This goes through the physics world and its colliders, not through the AR raycaster used
        // in the other tests.
        Assert.True(scene.World.Physics.Raycast(down, out var hit));
        Assert.Same(floor.Collider, hit.Collider);
        Assert.Equal(0f, hit.Point.Y, Precision);

        floor.SetColliderEnabled(false);
        Assert.False(floor.ColliderEnabled);
        Assert.False(scene.World.Physics.Raycast(down, out _));

        // the detector-wide switch reaches the planes there are
        scene.Rig.PlaneDetector.CollidersEnabled = true;
        // Setting the switch on the detector overrides the plane's own earlier setting, so the
        // floor is met again.
        Assert.True(scene.World.Physics.Raycast(down, out hit));
        Assert.Same(floor.Collider, hit.Collider);
    }

    /// <summary>
    /// Without visuals ArScene clears the prefabs, and the plane must still have its outline mesh
    /// and area but no renderer.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Planes_are_drawn_as_translucent_tiles_only_with_a_visual_template(bool visuals)
    {
        using var scene = new ArScene(visuals: visuals);
        scene.Run(2);
        var floor = Assert.Single(scene.Rig.PlaneDetector.Trackables);
        Assert.Equal("Trackables", floor.Transform.Parent!.GameObject.Name);
        AssertFacesUp(floor.Mesh, 0);
        // The plane's own mesh has one vertex per boundary corner, with no extra ones for the
        // visual.
        Assert.Equal(floor.Boundary.Count, floor.Mesh.Vertices.Length);
        Assert.Equal(floor.Area, Polygon2D.Area([.. floor.Boundary]), Precision);

        var renderers = floor.GetComponentsInChildren<MeshRenderer>();
        if (!visuals)
        {
            Assert.Null(floor.Visual);
            Assert.Empty(renderers);
            return;
        }

        var renderer = Assert.Single(renderers);
        Assert.Same(floor.Visual, renderer.GameObject);
        Assert.True(floor.Visual!.ActiveInHierarchy);
        Assert.All(renderer.CurrentMaterials, m => Assert.Equal(Shader.UnlitTransparentName, m.Shader.Name));
        var tiles = Assert.IsType<Texture2D>(renderer.CurrentMaterials[0].MainTexture);
        // Repeat wrapping lets one small tile texture cover a plane of whatever size.
        Assert.Equal(TextureWrapMode.Repeat, tiles.WrapMode);
        // faint inside a tile, brighter along its edge
        Assert.True(tiles.GetPixel(0, tiles.Height / 2).A > 2 * tiles.GetPixel(tiles.Width / 2, tiles.Height / 2).A);
        var mesh = renderer.Mesh!;
        Assert.Equal(2, mesh.SubMeshCount);
        AssertFacesUp(mesh, 0);
        AssertFacesUp(mesh, 1);
    }

    /// <summary>Front faces wind clockwise seen from the front; a plane seen from above must show its front.</summary>
    private static void AssertFacesUp(Mesh mesh, int subMesh)
    {
        var triangles = mesh.GetTriangles(subMesh);
        Assert.NotEmpty(triangles);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var a = mesh.Vertices[triangles[i]];
            // The cross product of the two edges from the first vertex points up for this winding:
            // (0,0,0), (0,0,1), (1,0,0) gives (0, 1, 0). Triangles without area give 0 and fail
            // too.
            var normal = Vector3.Cross(mesh.Vertices[triangles[i + 1]] - a, mesh.Vertices[triangles[i + 2]] - a);
            Assert.True(normal.Y > 0f, $"triangle {i / 3} of sub-mesh {subMesh} faces down");
        }
    }

    /// <summary>On the rectangular face or its edge (a clipped corner lies exactly on the edge).</summary>
    private static bool WithinFace(RoomSurface face, Vector3 point)
    {
        const float tolerance = 2e-3f;
        var local = face.ToLocal(point);
        // The dot product is the distance from the face's plane, so a point 1 mm above passes and
        // one 3 mm above fails. The least and greatest corner values describe the outline only
        // because the face is a rectangle.
        return MathF.Abs(Vector3.Dot(point - face.Pose.Position, face.Normal)) < tolerance
            && local.X >= face.Polygon.Min(c => c.X) - tolerance && local.X <= face.Polygon.Max(c => c.X) + tolerance
            && local.Y >= face.Polygon.Min(c => c.Y) - tolerance && local.Y <= face.Polygon.Max(c => c.Y) + tolerance;
    }
}
