/*
 * Puts a scene into a named situation, lets it run, and checks the reason and state the tracking
 * session reports. The same values are read from the session and through the static lookups by
 * world, which must agree. A new session starts out initializing, so situations that test another
 * cause while tracking first run long enough to get past that. The other tests cover recovery
 * after a cause ends and a world that has no session.
 */
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.AR;

public sealed class TrackingSessionTests
{
    /// <summary>
    /// The reason alone doesn't tell whether tracking works: None goes with Tracking, but also with
    /// a disabled session, whose state is None. Limited is for a session that still runs, while a
    /// missing camera or device gives the state None.
    /// </summary>
    [Theory]
    [InlineData("first frames", NotTrackingReason.Initializing, TrackingState.Limited)]
    [InlineData("standing still", NotTrackingReason.None, TrackingState.Tracking)]
    [InlineData("light off", NotTrackingReason.InsufficientLight, TrackingState.Limited)]
    [InlineData("light dimmed", NotTrackingReason.InsufficientLight, TrackingState.Limited)]
    [InlineData("turning at 180°/s", NotTrackingReason.ExcessiveMotion, TrackingState.Limited)]
    [InlineData("turning at 60°/s", NotTrackingReason.None, TrackingState.Tracking)]
    [InlineData("walking at 2 m/s", NotTrackingReason.ExcessiveMotion, TrackingState.Limited)]
    [InlineData("jumping with SetPose", NotTrackingReason.None, TrackingState.Tracking)]
    [InlineData("featureless wall at 0.3 m", NotTrackingReason.InsufficientFeatures, TrackingState.Limited)]
    [InlineData("featureless wall at 1 m", NotTrackingReason.None, TrackingState.Tracking)]
    [InlineData("textured wall at 0.3 m", NotTrackingReason.None, TrackingState.Tracking)]
    [InlineData("back from the background", NotTrackingReason.Relocalizing, TrackingState.Limited)]
    [InlineData("session disabled", NotTrackingReason.None, TrackingState.None)]
    [InlineData("camera switched off", NotTrackingReason.CameraUnavailable, TrackingState.None)]
    [InlineData("device removed", NotTrackingReason.Unsupported, TrackingState.None)]
    public void The_session_reports_why_it_is_not_tracking(string situation, NotTrackingReason reason, TrackingState state)
    {
        using var scene = new ArScene();
        var rig = scene.Rig;
        switch (situation)
        {
            case "first frames":
                // Five frames are too few to finish initializing.
                scene.App.Step(5);
                break;
            case "standing still":
                scene.Run(1);
                break;
            case "light off":
                rig.Room.SetLightOn(false);
                scene.Run(1);
                break;
            case "light dimmed":
                rig.Room.SetLightLevel(VirtualRoom.MinTrackingLight - 0.1f);
                scene.Run(1);
                break;
            case "turning at 180°/s":
                // The 0.6 s gets past initializing, and the 0.4 s then ends inside the 1 s path,
                // so the device is still turning when the reason is read.
                scene.Run(0.6);
                scene.Follow(ArScene.Path(1, t => ArScene.Look(0f, -1f, 180f * (float)t, 20f)));
                scene.Run(0.4);
                break;
            case "turning at 60°/s":
                scene.Run(0.6);
                scene.Follow(ArScene.Path(1, t => ArScene.Look(0f, -1f, 60f * (float)t, 20f)));
                scene.Run(0.4);
                break;
            case "walking at 2 m/s":
                scene.Run(0.6);
                // x goes from -1 to 1 in one second while yaw and pitch stay fixed, so the limit
                // is exceeded by walking alone.
                scene.Follow(ArScene.Path(1, t => ArScene.Look(-1f + 2f * (float)t, -1.6f, 0f, 30f)));
                scene.Run(0.4);
                break;
            case "jumping with SetPose":
                scene.Run(1);
                // Setting a pose is a jump and not motion, so it must not count towards the speed;
                // the check comes after two frames, before a smoothed rate would have had long to
                // settle.
                rig.Device.SetPose(ArScene.Look(1.5f, 0f, 90f, 30f));
                scene.App.Step(2);
                break;
            case "featureless wall at 0.3 m":
                // Yaw -90 faces -X, towards the featureless wall. Compared with this case, the
                // next two differ in one thing each: the distance, or a textured wall.
                rig.Device.SetPose(ArScene.Look(-VirtualRoom.Width / 2 + 0.3f, 0f, -90f, 0f));
                scene.Run(1);
                break;
            case "featureless wall at 1 m":
                rig.Device.SetPose(ArScene.Look(-VirtualRoom.Width / 2 + 1f, 0f, -90f, 0f));
                scene.Run(1);
                break;
            case "textured wall at 0.3 m":
                rig.Device.SetPose(ArScene.Look(0f, -VirtualRoom.Depth / 2 + 0.3f, 180f, 0f));
                scene.Run(1);
                break;
            case "back from the background":
                scene.Run(1);
                // No frame runs between pausing and resuming, so the change itself has to start
                // relocalizing, and three frames are too few to finish it.
                scene.World.SetPaused(true);
                scene.World.SetPaused(false);
                scene.App.Step(3);
                break;
            case "session disabled":
                rig.Session.Enabled = false;
                scene.Run(1);
                break;
            case "camera switched off":
                rig.Camera.Enabled = false;
                scene.Run(1);
                break;
            case "device removed":
                EngineObject.Destroy(rig.Device);
                scene.Run(1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }

        Assert.Equal(reason, rig.Session.NotTrackingReason);
        Assert.Equal(state, rig.Session.TrackingState);
        Assert.Equal(reason, TrackingSession.CurrentReason(scene.World));
        Assert.Equal(state, TrackingSession.CurrentState(scene.World));
    }

    [Fact]
    public void Tracking_comes_back_once_the_cause_is_gone()
    {
        using var scene = new ArScene();
        var session = scene.Rig.Session;
        scene.Run(1);
        Assert.Equal(TrackingState.Tracking, session.TrackingState);

        scene.Rig.Room.SetLightOn(false);
        // One frame is enough both ways: light isn't smoothed as the turning rate is below.
        scene.App.Step();
        Assert.Equal(NotTrackingReason.InsufficientLight, session.NotTrackingReason);
        scene.Rig.Room.SetLightOn(true);
        scene.App.Step();
        Assert.Equal(NotTrackingReason.None, session.NotTrackingReason);

        // a fast turn that stops: the smoothed rate falls back under the limit within a few frames
        scene.Follow(ArScene.Path(0.5, t => ArScene.Look(0f, -1f, 300f * (float)t, 20f)));
        scene.Run(0.5);
        Assert.Equal(NotTrackingReason.ExcessiveMotion, session.NotTrackingReason);
        var frames = scene.RunUntil(() => session.NotTrackingReason == NotTrackingReason.None, maxFrames: 20);
        // The lower bound of 2 shows that the smoothed rate takes more than one frame to fall.
        Assert.InRange(frames, 2, 20);
    }

    [Fact]
    public void A_world_without_a_session_reports_nothing()
    {
        // Without a session the lookups return None for both instead of throwing.
        using var app = new HeadlessApp();
        app.Step();
        Assert.Equal(NotTrackingReason.None, TrackingSession.CurrentReason(app.World));
        Assert.Equal(TrackingState.None, TrackingSession.CurrentState(app.World));
    }
}
