using System.Collections;
using System.Numerics;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Routines;

namespace AR;

/// <summary>
/// Casts each new touch into the physics scene and raises <see cref="OnTouchARPlane"/> with the point it hits,
/// unless the touch lands on the interface. Touches in the first seconds after start are ignored.
/// </summary>
public sealed class PlaneRaycastManager : Behaviour
{
    public const float StartDelaySeconds = 3f;

    /// <summary>The last touch ray.</summary>
    public Ray ray;

    /// <summary>The last physics hit.</summary>
    public RaycastHit hit;

    /// <summary>The last pose raised; only its position means anything.</summary>
    public Pose pose;

    public bool isRaycasting;

    /// <summary>A new touch hit the room here. Never empty, so raising it needs no check.</summary>
    public static event Action<Pose> OnTouchARPlane = delegate { };

    internal static void ResetStatics() => OnTouchARPlane = delegate { };

    protected override void Start() => StartRoutine(HoldOff());

    protected override void Update()
    {
        var input = World.Input;
        if (!isRaycasting || input.TouchCount == 0)
        {
            return;
        }

        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began || Camera.MainOf(World) is not { } camera)
        {
            return;
        }

        ray = camera.ScreenPointToRay(touch.Position);
        if (!World.Physics.Raycast(ray, out hit) || RaycastOverUIChecker.ARIsPointerOverUIObject(touch.Position))
        {
            return;
        }

        pose = new Pose(hit.Point, new Quaternion(0f, 0f, 0f, 0f));
        OnTouchARPlane(pose);
    }

    private IEnumerator HoldOff()
    {
        isRaycasting = false;
        yield return new WaitForSeconds(StartDelaySeconds);
        isRaycasting = true;
    }
}
