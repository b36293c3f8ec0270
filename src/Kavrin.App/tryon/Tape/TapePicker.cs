using System.Numerics;
using AR;
using AR.Models;
using Kavrin.Engine.AR;
using Kavrin.Engine.Physics;

namespace Module1;

/// <summary>
/// Finds what a tap of the tape lands on through the AR camera: the nearest placed piece in front of the
/// detected planes, else a detected plane inside its polygon. Nothing else counts: the room is only known
/// where tracking has found it.
/// </summary>
public sealed class TapePicker
{
    private readonly List<TrackingHit> _planeHits = [];
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly TrackableRaycaster _raycaster;

    public TapePicker(TrackableRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        _raycaster = raycaster;
    }

    /// <summary>What lies under <paramref name="screenPoint"/> (pixels, origin bottom left); false when it is neither a plane nor a piece.</summary>
    public bool TryPick(Vector2 screenPoint, out TapeEnd end)
    {
        end = default;
        if (_raycaster.Camera is not { } camera)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        var planeDistance = float.PositiveInfinity;
        var planePoint = Vector3.Zero;
        if (_raycaster.Raycast(ray, _planeHits, TrackableType.PlaneWithinPolygon))
        {
            planeDistance = _planeHits[0].Distance;
            planePoint = _planeHits[0].Pose.Position;
        }

        var count = _raycaster.World.Physics.RaycastNonAlloc(ray, _hits, planeDistance);
        for (var i = 0; i < count; i++)
        {
            if (PlacedPieceOf(_hits[i].Collider) is { Collider: { } box } piece)
            {
                end = TapeEnd.OnPieceAt(_hits[i].Point, TapeBox.Of(box), piece);
                return true;
            }
        }

        if (float.IsPositiveInfinity(planeDistance))
        {
            return false;
        }

        end = TapeEnd.OnPlane(planePoint);
        return true;
    }

    // a piece that stands in the room; one still in the air is no part of it yet
    private static ARObjectModel? PlacedPieceOf(Collider collider)
    {
        foreach (var model in ARObjectsManager.ARModelTrackables)
        {
            if (model != null && model.Collider == collider && model.InstantiatedObject is { } shown && shown != null && shown.ActiveInHierarchy
                && model.SelectInteractable is not { InAir: true })
            {
                return model;
            }
        }

        return null;
    }
}
