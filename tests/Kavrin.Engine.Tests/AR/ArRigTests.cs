/*
 * Builds AR rigs in a headless world, once from a scene's load callback and once under a parent
 * transform, and checks how the parts are wired. References are compared by identity, because
 * camera, device and background must share the same objects. Trackables are checked only after two
 * simulated seconds, as tracking and detection need time to start.
 */
using Kavrin.Engine.AR;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.AR;

public sealed class ArRigTests
{
    [Fact]
    public void A_rig_built_in_a_scene_tracks_once_the_scene_has_loaded()
    {
        using var app = new HeadlessApp();
        ArRig? rig = null;
        // The callback runs during Load, so rig stays null until then.
        app.World.Scenes.Register("AR", context => rig = ArRigBuilder.Build(context, seed: 5));

        var scene = app.Load("AR");

        Assert.NotNull(rig);
        Assert.Same(scene, rig.Root.Scene);
        Assert.Same(rig.Camera, Camera.MainOf(app.World));
        Assert.Same(rig.Camera, rig.Device.Camera);
        Assert.Same(rig.RoomCamera.Texture, rig.Camera.BackgroundTexture);
        Assert.False(OcclusionProvider.MeshingSupported(app.World));
        Assert.True(rig.Room.IsBuilt);
        Assert.Equal(5, rig.Room.Seed);

        app.Run(2);
        Assert.Equal(TrackingState.Tracking, TrackingSession.CurrentState(app.World));
        Assert.NotEmpty(rig.PlaneDetector.Trackables);
        Assert.NotEmpty(rig.FeaturePointDetector.Points);
    }

    [Fact]
    public void A_rig_built_under_a_parent_shares_one_trackables_object()
    {
        using var app = new HeadlessApp();
        var parent = new Kavrin.Engine.Core.GameObject(app.World, "Scene Root");
        var rig = ArRigBuilder.Build(parent.Transform, seed: 1);
        app.Run(2);

        Assert.Same(parent.Transform, rig.Root.Transform.Parent);
        var trackables = rig.Root.Transform.Find("Trackables")!;
        // Planes and the point cloud must hang under the same object, so it is looked up once and
        // compared with both.
        Assert.Same(trackables, rig.PlaneDetector.Trackables.First().Transform.Parent);
        Assert.Contains(trackables.Children, c => c.GameObject.Name == "PointCloud");
    }
}
