using System.Numerics;
using AR.Signals;
using AR.UI;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Tweens;

namespace AR;

public sealed partial class ARObjectPlacement
{
    public const string FloorLayerName = "Floor";

    /// <summary>The virtual floor stands for a surface this big, metres.</summary>
    public static readonly Vector2 VirtualAreaSize = new(100f, 100f);

    private const float GlideSeconds = 0.5f;

    // a piece whose model sits this far (squared metres) from its AR Root has been slid by hand
    private const float MovedByHandSquared = 1e-8f;

    // a step with no placement to work on: only the aim marker of a loading model moves
    private bool HasNothingToPlace => _currentState != State.Prepare && _rootedArObject == null;

    /// <summary>In the real room: the detected horizontal plane under the screen centre.</summary>
    private void ARStep()
    {
        if (_mRaycastManager == null || HasNothingToPlace)
        {
            return;
        }

        HideDebugPlane();
        if (_mRaycastManager.Raycast(ScreenCenter, _raysHits, TrackableType.PlaneWithinPolygon))
        {
            var hit = _raysHits[0];
            var plane = FindUpwardPlane(hit.TrackableId);
            _aimsAtSurface = plane is not null;
            if (plane is null)
            {
                return;
            }

            _areaSize = plane.Size;
            _checkPlane = plane.Transform;
            _hitPosition = hit.Pose.Position;
            if (_currentState == State.Prepare)
            {
                TargetFXController.Instance?.SetPosition(_hitPosition);
                return;
            }

            if (_isPreview)
            {
                ShowAtFirstHit();
            }
            else
            {
                var root = _rootedArObject!.Transform;
                if (_checkPlane != _targetPlane)
                {
                    _targetPlane = _checkPlane;
                    root.KillTweens();
                    _glide = root.TweenPosition(_hitPosition, GlideSeconds);
                }
                else if (FollowsAim && _glide is not { IsActive: true })
                {
                    // the floor grows as the user looks round, so it is mostly one plane: the piece has to follow the
                    // aim over it, or it is left where it first landed and graded there
                    root.Position = _hitPosition;
                }

                CheckPositioning(false);
            }
        }
        else
        {
            _aimsAtSurface = false;
        }

        FireStatus();
    }

    /// <summary>In the virtual room: the floor straight ahead of the camera.</summary>
    private void VirtualStep()
    {
        if (_arCamera == null || HasNothingToPlace)
        {
            return;
        }

        var floor = LayerMask.NameToLayer(FloorLayerName);
        var eye = _arCamera.Transform;

        // masked to the floor: walls and placed objects in front of it do not hide it from the aim
        if (floor >= 0 && World.Physics.Raycast(new Ray(eye.Position, eye.Forward), out var hit, float.PositiveInfinity, 1 << floor))
        {
            _hitPosition = hit.Point;
            _areaSize = VirtualAreaSize;
            _checkPlane = hit.Transform;
            if (_currentState == State.Prepare)
            {
                TargetFXController.Instance?.SetPosition(_hitPosition);
                return;
            }

            if (_isPreview)
            {
                ShowAtFirstHit();
            }
            else
            {
                _targetPlane = hit.Transform;
                CheckPositioning(WallsIntersection());
            }
        }

        FireStatus();
    }

    /// <summary>
    /// A new piece goes where the camera looks until the user slides it by hand; a piece picked up again stays
    /// where it stood, to be slid, and only glides onto another plane the aim enters.
    /// </summary>
    public bool FollowsAim =>
        _isNewObject && _currentARObject?.InstanceTransform is { } instance && instance.LocalPosition.LengthSquared() < MovedByHandSquared;

    private TrackedPlane? FindUpwardPlane(TrackableId id)
    {
        if (_mArPlaneManager == null)
        {
            return null;
        }

        foreach (var plane in _mArPlaneManager.Trackables)
        {
            if (plane != null && plane.TrackableId == id && plane.Alignment == PlaneAlignment.HorizontalUp)
            {
                return plane;
            }
        }

        return null;
    }

    /// <summary>A new object's first surface hit: it appears there facing the user and fades in.</summary>
    private void ShowAtFirstHit()
    {
        _isPreview = false;
        _rootedArObject!.Transform.Position = _hitPosition;
        if (_isNewObject && _currentARObject?.InstanceTransform is { } instance)
        {
            instance.Rotation = LookAtPlayerDirection();
            _currentARObject.Appearance?.MaterialFadeOut();
        }

        TargetFXController.Instance?.HideLoading();
    }

    private void FireStatus()
    {
        if (_currentARObject is null)
        {
            return;
        }

        _signalBus.Fire(new ARModuleObjectPlacementStatusSignal { ARObject = _currentARObject, CanBePlaced = _currentState == State.Ok });
    }
}
