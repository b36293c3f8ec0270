using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// The phone, simulated: it carries the AR camera (a <see cref="Rendering.Camera"/> on the same object)
/// through the virtual room. In the app the keyboard walks it: W/S forward and back, A/D sideways,
/// Q/E down and up, the left and right arrows turn, the up and down arrows tilt, Shift doubles every
/// speed (fast enough to lose tracking). Tests drive it with <see cref="FollowPath"/> or
/// <see cref="SetPose"/>. The device starts where its object is; <see cref="ArRigBuilder"/> puts it at
/// <see cref="StartPose"/>, at eye height looking slightly down at the floor.
/// </summary>
public sealed class SimulatedDevice : Behaviour
{
    public const float EyeHeight = 1.45f;

    /// <summary>How far down the device looks at the start, in degrees.</summary>
    public const float StartPitch = 30f;

    /// <summary>Metres a second for W/A/S/D/Q/E.</summary>
    public const float WalkSpeed = 1f;

    /// <summary>Degrees a second for the arrow keys.</summary>
    public const float TurnSpeed = 75f;

    /// <summary>Degrees the view turns per pixel of mouse travel while the middle button is held.</summary>
    public const float MouseLookDegreesPerPixel = 0.25f;

    /// <summary>What Shift multiplies both speeds by.</summary>
    public const float FastFactor = 2f;

    public const float MaxPitch = 80f;

    // the keyboard keeps the device this far inside the room's walls
    private const float WallMargin = 0.15f;

    private (double Time, Pose Pose)[] _path = [];
    private int _pathCursor;
    private double _pathStart;
    private VirtualRoom? _room;

    /// <summary>Near the south wall, at eye height, facing north and looking down at the floor.</summary>
    public static Pose StartPose => Pose.FromYawPitch(new Vector3(0f, EyeHeight, -1.6f), 0f, StartPitch);

    public Camera? Camera => GetComponent<Camera>();

    public Pose Pose => new(Transform.Position, Transform.Rotation);

    /// <summary>Whether the keys move the device (ignored while a path is followed).</summary>
    public bool KeyboardEnabled { get; set; } = true;

    public bool IsFollowingPath => _path.Length > 0;

    /// <summary>
    /// Counts jumps: <see cref="SetPose"/> and the start of a path move the device without it travelling
    /// there, so tracking does not take them for motion.
    /// </summary>
    internal int PlacementVersion { get; private set; }

    /// <summary>Puts the device at <paramref name="pose"/> at once; stops any path.</summary>
    public void SetPose(Pose pose)
    {
        _path = [];
        Place(pose);
    }

    /// <summary>
    /// Moves along timed poses (seconds from now, in order), interpolated in between, and stays at the
    /// last one. The device jumps to the pose for time 0 at once.
    /// </summary>
    public void FollowPath(IReadOnlyList<(double Time, Pose Pose)> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0)
        {
            throw new ArgumentException("A path needs at least one pose", nameof(path));
        }

        for (var i = 0; i < path.Count; i++)
        {
            if (!double.IsFinite(path[i].Time) || (i > 0 && path[i].Time < path[i - 1].Time))
            {
                throw new ArgumentException($"Path times must be finite and in order; entry {i} is {path[i].Time}", nameof(path));
            }
        }

        _path = [.. path];
        _pathCursor = 0;
        _pathStart = World.Time.TimeAsDouble;
        Place(Sample(0.0));
    }

    public void StopPath() => _path = [];

    protected override void Update()
    {
        if (_path.Length > 0)
        {
            var t = World.Time.TimeAsDouble - _pathStart;
            ApplyPose(Sample(t));
            if (t >= _path[^1].Time)
            {
                _path = [];
            }

            return;
        }

        if (KeyboardEnabled)
        {
            Drive(World.Input, World.Time.DeltaTime);
        }
    }

    private Pose Sample(double t)
    {
        if (t <= _path[0].Time)
        {
            return _path[0].Pose;
        }

        while (_pathCursor < _path.Length - 2 && t > _path[_pathCursor + 1].Time)
        {
            _pathCursor++;
        }

        var (t0, a) = _path[_pathCursor];
        if (_pathCursor + 1 >= _path.Length)
        {
            return a;
        }

        var (t1, b) = _path[_pathCursor + 1];
        var f = t1 > t0 ? Math.Clamp((t - t0) / (t1 - t0), 0.0, 1.0) : 1.0;
        return Pose.Lerp(a, b, (float)f);
    }

    private void Drive(InputState input, float dt)
    {
        static float Axis(InputState input, Key negative, Key positive) =>
            (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);

        var turn = Axis(input, Key.LeftArrow, Key.RightArrow);
        var tilt = Axis(input, Key.UpArrow, Key.DownArrow);
        var forward = Axis(input, Key.S, Key.W);
        var strafe = Axis(input, Key.A, Key.D);
        var lift = Axis(input, Key.Q, Key.E);
        // dragging with the middle button looks around: right turns right, up looks up
        var look = input.MiddleButton ? input.MouseDelta * MouseLookDegreesPerPixel : Vector2.Zero;
        if ((turn == 0f && tilt == 0f && forward == 0f && strafe == 0f && lift == 0f && look == Vector2.Zero) || dt <= 0f)
        {
            return;
        }

        var fast = input.GetKey(Key.LeftShift) ? FastFactor : 1f;
        var angles = EulerAngles.FromQuaternion(Transform.Rotation);
        var yaw = angles.Y + turn * TurnSpeed * fast * dt + look.X;
        var pitch = Math.Clamp(Signed(angles.X) + tilt * TurnSpeed * fast * dt - look.Y, -MaxPitch, MaxPitch);

        // walking stays level whatever the tilt, as a person carrying a phone walks
        var yawRadians = yaw * MathF.PI / 180f;
        var ahead = new Vector3(MathF.Sin(yawRadians), 0f, MathF.Cos(yawRadians));
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        var flat = ahead * forward + right * strafe;
        if (flat.LengthSquared() > 1f)
        {
            flat = Vector3.Normalize(flat);
        }

        var position = Transform.Position + (flat + Vector3.UnitY * lift) * WalkSpeed * fast * dt;
        if (ResolveRoom() is { IsBuilt: true } room)
        {
            var inside = room.Interior;
            var margin = new Vector3(WallMargin);
            position = Vector3.Clamp(position, inside.Min + margin, inside.Max - margin);
        }

        ApplyPose(Pose.FromYawPitch(position, yaw, pitch));
    }

    private void Place(Pose pose)
    {
        PlacementVersion++;
        ApplyPose(pose);
    }

    private void ApplyPose(Pose pose)
    {
        var rotation = pose.Rotation.LengthSquared() < 1e-12f ? Quaternion.Identity : pose.Rotation;
        Transform.SetPositionAndRotation(pose.Position, rotation);
    }

    private VirtualRoom? ResolveRoom() => _room != null ? _room : _room = World.FindObjectOfType<VirtualRoom>();

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
