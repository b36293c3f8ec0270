using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.AR;

/// <summary>
/// The tracking of the simulated device, switched on and off with <see cref="Behaviour.Enabled"/>.
/// Each frame (once, in the late update, after the device has moved) it decides how well the device
/// would track, in this order of precedence:
/// <list type="number">
/// <item><see cref="NotTrackingReason.Initializing"/> for <see cref="InitializingSeconds"/> after enabling or <see cref="Reset"/>;</item>
/// <item><see cref="NotTrackingReason.Relocalizing"/> for <see cref="RelocalizingSeconds"/> after the app comes back to the foreground;</item>
/// <item><see cref="NotTrackingReason.InsufficientLight"/> while the room's light level is under <see cref="VirtualRoom.MinTrackingLight"/>;</item>
/// <item><see cref="NotTrackingReason.ExcessiveMotion"/> while the smoothed turn rate exceeds <see cref="MaxTurnRate"/> or the smoothed speed <see cref="MaxSpeed"/>;</item>
/// <item><see cref="NotTrackingReason.InsufficientFeatures"/> while the centre of the view is on a featureless face nearer than <see cref="FeaturelessRange"/> (or there is no room at all).</item>
/// </list>
/// Any of these makes the state <see cref="AR.TrackingState.Limited"/>; with none it is
/// <see cref="AR.TrackingState.Tracking"/>. With no device the reason is Unsupported and with its camera
/// missing or off CameraUnavailable, both with state None; a disabled session reports None and None.
/// </summary>
public sealed class TrackingSession : Behaviour
{
    public const float InitializingSeconds = 0.5f;

    public const float RelocalizingSeconds = 0.5f;

    /// <summary>Degrees a second.</summary>
    public const float MaxTurnRate = 120f;

    /// <summary>Metres a second.</summary>
    public const float MaxSpeed = 1.5f;

    /// <summary>Time constant of the filter that smooths the measured speeds over a few frames.</summary>
    public const float MotionSmoothingSeconds = 0.1f;

    /// <summary>A featureless face nearer than this fills the view.</summary>
    public const float FeaturelessRange = 0.4f;

    private SimulatedDevice? _device;
    private VirtualRoom? _room;
    private int _evaluatedFrame = -1;
    private float _elapsed;
    private float _relocalizeLeft;
    private bool _hasLastPose;
    private Pose _lastPose;
    private int _lastPlacement;

    /// <summary>The device tracked; the world's first <see cref="SimulatedDevice"/> unless set.</summary>
    public SimulatedDevice? Device
    {
        get => _device != null ? _device : _device = World.FindObjectOfType<SimulatedDevice>();
        set => _device = value;
    }

    /// <summary>The room filmed; the world's first <see cref="VirtualRoom"/> unless set.</summary>
    public VirtualRoom? Room
    {
        get => _room != null ? _room : _room = World.FindObjectOfType<VirtualRoom>();
        set => _room = value;
    }

    public NotTrackingReason NotTrackingReason { get; private set; }

    public TrackingState TrackingState { get; private set; }

    /// <summary>The device's smoothed turn rate, degrees a second.</summary>
    public float AngularSpeed { get; private set; }

    /// <summary>The device's smoothed speed, metres a second.</summary>
    public float LinearSpeed { get; private set; }

    /// <summary>Counts resets, so the detectors know to drop what they found.</summary>
    internal int ResetCount { get; private set; }

    /// <summary>The reason of the world's session; None when it has none.</summary>
    public static NotTrackingReason CurrentReason(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindObjectOfType<TrackingSession>() is { } session ? session.NotTrackingReason : NotTrackingReason.None;
    }

    /// <summary>The tracking state of the world's session; None when it has none.</summary>
    public static TrackingState CurrentState(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindObjectOfType<TrackingSession>() is { } session ? session.TrackingState : TrackingState.None;
    }

    /// <summary>Starts tracking over: Initializing again, and every detected plane and point is removed.</summary>
    public void Reset()
    {
        ResetCount++;
        Restart();
        if (IsActiveAndEnabled)
        {
            Set(NotTrackingReason.Initializing, TrackingState.Limited);
        }
    }

    /// <summary>Brings the state up to date for this frame; later calls in the same frame do nothing.</summary>
    internal void Evaluate()
    {
        var frame = World.Time.FrameCount;
        if (_evaluatedFrame == frame)
        {
            return;
        }

        _evaluatedFrame = frame;
        if (!IsActiveAndEnabled)
        {
            Set(NotTrackingReason.None, TrackingState.None);
            return;
        }

        var dt = World.Time.DeltaTime;
        _elapsed += dt;
        _relocalizeLeft = MathF.Max(0f, _relocalizeLeft - dt);
        if (Device is not { } device)
        {
            Set(NotTrackingReason.Unsupported, TrackingState.None);
            return;
        }

        if (device.Camera is not { IsActiveAndEnabled: true } camera)
        {
            Set(NotTrackingReason.CameraUnavailable, TrackingState.None);
            return;
        }

        MeasureMotion(device, dt);
        var room = Room;
        var reason =
            _elapsed < InitializingSeconds ? NotTrackingReason.Initializing
            : _relocalizeLeft > 0f ? NotTrackingReason.Relocalizing
            : room is not null && room.LightLevel < VirtualRoom.MinTrackingLight ? NotTrackingReason.InsufficientLight
            : AngularSpeed > MaxTurnRate || LinearSpeed > MaxSpeed ? NotTrackingReason.ExcessiveMotion
            : FacesFeaturelessSurface(camera, room) ? NotTrackingReason.InsufficientFeatures
            : NotTrackingReason.None;
        Set(reason, reason == NotTrackingReason.None ? TrackingState.Tracking : TrackingState.Limited);
    }

    protected override void OnEnable()
    {
        Restart();
        Set(NotTrackingReason.Initializing, TrackingState.Limited);
    }

    protected override void OnDisable() => Set(NotTrackingReason.None, TrackingState.None);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            _relocalizeLeft = RelocalizingSeconds;
        }
    }

    protected override void LateUpdate() => Evaluate();

    private static bool FacesFeaturelessSurface(Rendering.Camera camera, VirtualRoom? room)
    {
        if (room is not { IsBuilt: true })
        {
            return true;
        }

        var view = new Ray(camera.Transform.Position, camera.Transform.Forward);
        return room.Raycast(view, out var hit, FeaturelessRange) && !hit.Surface.Textured;
    }

    private void Restart()
    {
        _elapsed = 0f;
        _relocalizeLeft = 0f;
        _hasLastPose = false;
        AngularSpeed = 0f;
        LinearSpeed = 0f;
    }

    private void MeasureMotion(SimulatedDevice device, float dt)
    {
        var pose = device.Pose;
        if (!_hasLastPose || device.PlacementVersion != _lastPlacement)
        {
            // a jump is not motion: start measuring afresh from here
            AngularSpeed = 0f;
            LinearSpeed = 0f;
        }
        else if (dt > 0f)
        {
            var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(_lastPose.Rotation), Quaternion.Normalize(pose.Rotation))));
            var turned = 2f * MathF.Acos(dot) * 180f / MathF.PI;
            var moved = Vector3.Distance(_lastPose.Position, pose.Position);
            var blend = 1f - MathF.Exp(-dt / MotionSmoothingSeconds);
            AngularSpeed += (turned / dt - AngularSpeed) * blend;
            LinearSpeed += (moved / dt - LinearSpeed) * blend;
        }

        _lastPose = pose;
        _lastPlacement = device.PlacementVersion;
        _hasLastPose = true;
    }

    private void Set(NotTrackingReason reason, TrackingState state)
    {
        NotTrackingReason = reason;
        TrackingState = state;
    }
}
