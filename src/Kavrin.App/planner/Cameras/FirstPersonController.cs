using System.Numerics;
using AR;
using Kavrin.App.Help;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The walk-through of the first-person view, on the anchor the main camera moves to. While enabled it
/// draws through its own camera (on this object) and walks at eye height inside the room: the
/// joystick's up/down walks and its left/right turns; W/S walk, A/D step sideways, the left and right
/// arrows turn and the up and down arrows tilt the view a little. It never passes a wall and stays
/// within the floor's extent less <see cref="wallMargin"/> (or <see cref="area"/> when there is no floor).
/// The main camera follows its pose, so what reads the main camera sees what is shown, and a move out of
/// this view starts where the walk ended.
/// </summary>
public sealed class FirstPersonController : Behaviour
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public Joystick? joystick;

    /// <summary>Follows this view while the walk-through runs.</summary>
    public Camera? mainCamera;

    /// <summary>Metres per second at full stick.</summary>
    public float walkSpeed = 1.4f;

    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 90f;

    public float tiltSpeed = 45f;

    /// <summary>How far the view tilts up or down from level, degrees.</summary>
    public float maxTilt = 25f;

    /// <summary>Height of the eye above the floor, metres.</summary>
    public float eyeHeight = 1.6f;

    /// <summary>How close the eye comes to a wall or the floor's edge, metres.</summary>
    public float wallMargin = 0.35f;

    /// <summary>Where the walk may go on the floor (x and z) when no floor collider is found.</summary>
    public Rect area = new(-2.2f, -1.9f, 4.4f, 3.8f);

    // the walls cannot be edited during the walk, so they are gathered once per walk rather than every frame
    private readonly List<Collider> _walls = [];
    private Camera? _camera;
    private Rect _walkable;
    private float _yaw;
    private float _pitch;

    /// <summary>The camera this view draws through.</summary>
    public Camera? Camera => _camera ??= GetComponent<Camera>();

    protected override void OnEnable()
    {
        if (Camera is { } camera)
        {
            camera.Enabled = true;
        }

        var euler = Transform.EulerAnglesWorld;
        _yaw = euler.Y;
        _pitch = Math.Clamp(Signed(euler.X), -maxTilt, maxTilt);
        _walkable = Shrink(FloorExtent() ?? area, wallMargin);
        _walls.Clear();
        foreach (var wall in World.FindGameObjectsWithTag(ARObjectPlacement.WallTag))
        {
            _walls.AddRange(wall.GetComponents<Collider>());
        }

        Apply(Transform.Position);
    }

    protected override void OnDisable()
    {
        _walls.Clear();
        if (Camera is { } camera)
        {
            camera.Enabled = false;
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        var pointer = PointerEventSystem.For(World);
        var keys = pointer.FocusedField is null && !pointer.ModalUp && !HelpSheet.HoldsScreenIn(World);
        var stick = joystick != null ? joystick.Value : Vector2.Zero;
        var forward = stick.Y + (keys ? Axis(input, Key.W, Key.S) : 0f);
        var strafe = keys ? Axis(input, Key.D, Key.A) : 0f;
        var turn = stick.X + (keys ? Axis(input, Key.RightArrow, Key.LeftArrow) : 0f);
        var tilt = keys ? Axis(input, Key.UpArrow, Key.DownArrow) : 0f;

        var dt = World.Time.DeltaTime;
        _yaw = (_yaw + Math.Clamp(turn, -1f, 1f) * turnSpeed * dt) % 360f;
        _pitch = Math.Clamp(_pitch - tilt * tiltSpeed * dt, -maxTilt, maxTilt);

        var yaw = _yaw * DegreesToRadians;
        var ahead = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var move = ahead * forward + right * strafe;
        if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }

        var position = Transform.Position;
        var step = move * (walkSpeed * dt);
        if (step != Vector3.Zero)
        {
            // each axis on its own, so a wall met at a slant is slid along rather than stuck to
            position.X += Reach(position, new Vector3(MathF.Sign(step.X), 0f, 0f), MathF.Abs(step.X));
            position.Z += Reach(position, new Vector3(0f, 0f, MathF.Sign(step.Z)), MathF.Abs(step.Z));
        }

        Apply(position);
    }

    private void Apply(Vector3 position)
    {
        position.X = Math.Clamp(position.X, _walkable.XMin, MathF.Max(_walkable.XMin, _walkable.XMax));
        position.Z = Math.Clamp(position.Z, _walkable.YMin, MathF.Max(_walkable.YMin, _walkable.YMax));
        position.Y = eyeHeight;
        var rotation = EulerAngles.ToQuaternion(_pitch, _yaw, 0f);
        Transform.SetPositionAndRotation(position, rotation);
        if (mainCamera != null)
        {
            mainCamera.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    // how far the eye may go along a direction before it comes within the margin of a wall
    private float Reach(Vector3 from, Vector3 direction, float distance)
    {
        if (distance <= 0f)
        {
            return 0f;
        }

        var allowed = distance;
        var ray = new Ray(from, direction);
        for (var i = 0; i < _walls.Count; i++)
        {
            if (_walls[i] != null && _walls[i].Raycast(ray, distance + wallMargin, out var hit))
            {
                allowed = MathF.Min(allowed, MathF.Max(0f, hit.Distance - wallMargin));
            }
        }

        return allowed * (direction.X + direction.Z);
    }

    private Rect? FloorExtent()
    {
        var floorLayer = LayerMask.NameToLayer(ARObjectPlacement.FloorLayerName);
        if (floorLayer < 0)
        {
            return null;
        }

        foreach (var collider in World.FindObjectsOfType<Collider>())
        {
            if (collider.GameObject.Layer == floorLayer && collider.IsActiveAndEnabled)
            {
                var bounds = collider.Bounds;
                return Rect.FromMinMax(new Vector2(bounds.Min.X, bounds.Min.Z), new Vector2(bounds.Max.X, bounds.Max.Z));
            }
        }

        return null;
    }

    private static Rect Shrink(Rect rect, float margin)
    {
        var min = rect.Min + new Vector2(margin);
        var max = rect.Max - new Vector2(margin);

        // a floor narrower than two margins keeps the eye on its middle line
        var centre = rect.Center;
        if (min.X > max.X)
        {
            min.X = max.X = centre.X;
        }

        if (min.Y > max.Y)
        {
            min.Y = max.Y = centre.Y;
        }

        return Rect.FromMinMax(min, max);
    }

    private static float Axis(InputState input, Key positive, Key negative) =>
        (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
