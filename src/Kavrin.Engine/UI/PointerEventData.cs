using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;

namespace Kavrin.Engine.UI;

/// <summary>One finger's press as the handlers see it. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the last event, in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Wheel notches for scroll events, positive away from the user.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>The topmost UI graphic under the press, or none when it landed in the 3D scene.</summary>
    public UIRaycastResult? UIHit { get; set; }

    /// <summary>The 3D object under the press, when no UI element was there.</summary>
    public ScenePointerHit? SceneHit { get; set; }

    /// <summary>The physics hit behind <see cref="SceneHit"/>, when the physics raycaster found it.</summary>
    public RaycastHit? PhysicsHit => SceneHit?.Detail is RaycastHit hit ? hit : null;

    /// <summary>The object that took the press (its down handler).</summary>
    public GameObject? PressTarget { get; set; }

    public GameObject? DragTarget { get; set; }

    public bool IsDragging { get; set; }

    /// <summary>The furthest the finger got from <see cref="PressPosition"/>, in pixels.</summary>
    public float MaxTravel { get; set; }

    /// <summary>What the finger landed on: a UI element, else the 3D object.</summary>
    public GameObject? HitObject => UIHit?.GameObject ?? SceneHit?.GameObject;
}
