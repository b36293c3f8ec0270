using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>The planner's cameras and view controls as <see cref="CameraRigBuilder"/> made them.</summary>
public sealed record CameraRig(
    Camera MainCamera,
    Camera AdditionalCamera,
    MainCameraMover Mover,
    CameraMovement Orbit,
    ViewButtonsPresenter ViewButtons,
    PanelGroup View2DCanvas,
    PanelGroup JoystickCanvas,
    FirstPersonController FirstPerson,
    PlanCamera PlanCamera);
