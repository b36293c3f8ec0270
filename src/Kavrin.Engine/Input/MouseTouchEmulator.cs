using System.Numerics;

namespace Kavrin.Engine.Input;

/// <summary>
/// Turns the mouse into fingers. Left button: finger 0 at the pointer. Ctrl or the right button during a
/// left drag: finger 1 mirrored about the window centre, so dragging pinches and circling twists. Wheel
/// with the left button up: fingers 2 and 3 either side of the pointer that land, spread or close by
/// <see cref="ScalePerNotch"/> per notch on the next frame, and lift the frame after the wheel stops.
/// A wheel that scrolls a list under the pointer reaches it as 0 (see <see cref="InputState.WheelScrollsAt"/>).
/// </summary>
internal sealed class MouseTouchEmulator
{
    public const int PointerFinger = 0;
    public const int MirrorFinger = 1;
    public const int WheelFingerLeft = 2;
    public const int WheelFingerRight = 3;
    public const float ScalePerNotch = 1.1f;
    public const float WheelPinchStartCentimetres = 2f;

    // keeps a runaway wheel from spreading the fingers to infinity or collapsing them onto each other
    private const float MinWheelSeparation = 1f;
    private const float MaxWheelSeparation = 100_000f;

    private readonly FingerSlot _pointer = new(PointerFinger);
    private readonly FingerSlot _mirror = new(MirrorFinger);
    private readonly FingerSlot _wheelLeft = new(WheelFingerLeft);
    private readonly FingerSlot _wheelRight = new(WheelFingerRight);
    private bool _wheelPinching;
    private Vector2 _wheelCentre;
    private float _wheelSeparation;
    private float _pendingWheelScale = 1f;

    /// <param name="pointer">Pointer position, screen pixels (bottom-left origin).</param>
    /// <param name="left">Left button held.</param>
    /// <param name="second">Ctrl or the right button held.</param>
    /// <param name="wheel">Wheel notches this frame.</param>
    /// <param name="screenCentre">Centre of the window, screen pixels.</param>
    /// <param name="pixelsPerCentimetre">Screen density, for the wheel pinch's starting spread.</param>
    /// <param name="endPhase">Ended normally, Canceled when the window lost focus.</param>
    public void Emit(Vector2 pointer, bool left, bool second, float wheel, Vector2 screenCentre, float pixelsPerCentimetre, TouchPhase endPhase, List<Touch> into)
    {
        _pointer.Drive(left, pointer, endPhase, into);
        _mirror.Drive(left && second, (2f * screenCentre) - pointer, endPhase, into);
        EmitWheelPinch(pointer, left, wheel, pixelsPerCentimetre, endPhase, into);
    }

    private void EmitWheelPinch(Vector2 pointer, bool left, float wheel, float pixelsPerCentimetre, TouchPhase endPhase, List<Touch> into)
    {
        var turned = wheel != 0f && float.IsFinite(wheel);
        bool down;
        if (!_wheelPinching)
        {
            // a wheel turned during a drag only scrolls; the drag's own fingers carry the gesture
            if (!turned || left)
            {
                return;
            }

            _wheelPinching = true;
            _wheelCentre = pointer;
            _wheelSeparation = WheelPinchStartCentimetres * pixelsPerCentimetre;
            _pendingWheelScale = MathF.Pow(ScalePerNotch, wheel);
            down = true;
        }
        else
        {
            if (turned)
            {
                _pendingWheelScale *= MathF.Pow(ScalePerNotch, wheel);
            }

            down = !left && endPhase == TouchPhase.Ended && _pendingWheelScale != 1f;
            if (down)
            {
                _wheelSeparation = Math.Clamp(_wheelSeparation * _pendingWheelScale, MinWheelSeparation, MaxWheelSeparation);
                _pendingWheelScale = 1f;
            }
            else
            {
                _wheelPinching = false;
                _pendingWheelScale = 1f;
            }
        }

        var half = new Vector2(_wheelSeparation / 2f, 0f);
        _wheelLeft.Drive(down, _wheelCentre - half, endPhase, into);
        _wheelRight.Drive(down, _wheelCentre + half, endPhase, into);
    }
}
