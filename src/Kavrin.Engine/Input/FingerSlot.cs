using System.Numerics;

namespace Kavrin.Engine.Input;

/// <summary>One finger's down state across frames, turned into a touch with the right phase each frame.</summary>
internal sealed class FingerSlot(int fingerId)
{
    public int FingerId { get; } = fingerId;

    public bool Down { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Adds this frame's touch, if any: Began on landing, Moved/Stationary while down, one end touch on lifting.</summary>
    public void Drive(bool down, Vector2 position, TouchPhase endPhase, List<Touch> into)
    {
        if (down && !Down)
        {
            into.Add(new Touch(FingerId, position, Vector2.Zero, TouchPhase.Began));
        }
        else if (down)
        {
            var delta = position - Position;
            into.Add(new Touch(FingerId, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (Down)
        {
            into.Add(new Touch(FingerId, position, position - Position, endPhase));
        }

        Down = down;
        Position = position;
    }

    /// <summary>Lifts the finger where it last was (for a finger that simply vanished from the report).</summary>
    public void Lift(TouchPhase endPhase, List<Touch> into) => Drive(false, Position, endPhase, into);
}
