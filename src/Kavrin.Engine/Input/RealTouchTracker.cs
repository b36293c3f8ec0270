using System.Numerics;

namespace Kavrin.Engine.Input;

/// <summary>Gives the real fingers a window reports their phases, by matching ids from frame to frame.</summary>
internal sealed class RealTouchTracker
{
    private readonly Dictionary<int, FingerSlot> _fingers = [];
    private readonly Dictionary<int, Vector2> _reported = [];
    private readonly List<int> _lifted = [];

    /// <param name="touches">This frame's fingers in window pixels (top-left origin), or none.</param>
    /// <param name="screenHeight">For turning window y into screen y.</param>
    public void Emit(IReadOnlyList<WindowTouch> touches, int screenHeight, TouchPhase endPhase, List<Touch> into)
    {
        _reported.Clear();
        // by index, so no enumerator is boxed every frame
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            // a repeated id is the same finger; the last report of it wins
            _reported[touch.Id] = InputState.ToScreen(new Vector2(touch.X, touch.Y), screenHeight);
        }

        _lifted.Clear();
        foreach (var (id, slot) in _fingers)
        {
            if (!_reported.ContainsKey(id))
            {
                slot.Lift(endPhase, into);
                _lifted.Add(id);
            }
        }

        foreach (var id in _lifted)
        {
            _fingers.Remove(id);
        }

        foreach (var (id, position) in _reported)
        {
            if (!_fingers.TryGetValue(id, out var slot))
            {
                slot = new FingerSlot(id);
                _fingers.Add(id, slot);
            }

            slot.Drive(true, position, endPhase, into);
        }
    }
}
