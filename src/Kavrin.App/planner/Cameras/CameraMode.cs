namespace Module2;

/// <summary>The room planner's three views, numbered as the mode buttons pass them.</summary>
public enum CameraMode
{
    Plan = 1,
    ThreeD = 2,
    FirstPerson = 3,
}
