using System.Collections;
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Routines;

namespace Module2;

/// <summary>
/// The orbit control of the 3D view: while <see cref="IsActive"/>, dragging the first finger turns
/// <see cref="cam"/> about <see cref="target"/> (a drag across the whole screen width turns it 180°
/// about the vertical, across the whole height tilts it 180°) and keeps it
/// <see cref="distanceToTarget"/> away, never below the floor.
/// </summary>
public sealed class CameraMovement : Behaviour
{
    private const float HalfTurnDegrees = 180f;
    private const float DegreesToRadians = MathF.PI / 180f;

    public Camera? cam;
    public Transform? target;
    public float distanceToTarget = 10f;

    private Vector2 _previousPosition;

    public bool IsActive { get; set; }

    /// <summary>Puts the camera <see cref="distanceToTarget"/> behind the target along its current view axis, without turning it.</summary>
    public void SetupDefaultPosition()
    {
        if (cam == null)
        {
            return;
        }

        var screen = World.Screen;
        var centre = new Vector2(screen.Width / 2, screen.Height / 2);
        _previousPosition = ToViewport(centre);
        Place(centre);
    }

    protected override void Start() => StartRoutine(SetupAfterStart());

    protected override void Update()
    {
        if (!IsActive || cam == null || target == null)
        {
            return;
        }

        // the fingers held from the gestures (a sheet over the screen) do not turn the room either
        var input = World.Input;
        if (input.TouchCount == 0 || World.Gestures.Held)
        {
            return;
        }

        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _previousPosition = ToViewport(touch.Position);
                break;
            case TouchPhase.Moved:
                Place(touch.Position);
                break;
        }
    }

    private IEnumerator SetupAfterStart()
    {
        yield return new WaitForSeconds(1f);

        // the plan frames its own camera, which need not stand over the target
        if (IsActive)
        {
            SetupDefaultPosition();
        }
    }

    private void Place(Vector2 screenPoint)
    {
        if (cam == null || target == null)
        {
            return;
        }

        var v = ToViewport(screenPoint);
        var t = cam.Transform;
        t.Position = target.Position;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (_previousPosition.Y - v.Y) * HalfTurnDegrees * DegreesToRadians);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (_previousPosition.X - v.X) * -HalfTurnDegrees * DegreesToRadians);

        // the tilt is about the camera's own x axis, the turn about the world's up axis
        t.Rotation = turn * (t.Rotation * tilt);
        t.Position -= t.Forward * distanceToTarget;
        _previousPosition = v;
        var position = t.Position;
        if (position.Y < 0f)
        {
            t.Position = position with { Y = 0f };
        }
    }

    private Vector2 ToViewport(Vector2 screenPoint)
    {
        var width = cam?.PixelWidth ?? World.Screen.Width;
        var height = cam?.PixelHeight ?? World.Screen.Height;
        return new Vector2(screenPoint.X / width, screenPoint.Y / height);
    }
}
