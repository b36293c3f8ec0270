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
                if (_checkPlane != _targetPlane)
                {
                    _targetPlane = _checkPlane;
                    var root = _rootedArObject!.Transform;
                    root.KillTweens();
                    root.TweenPosition(_hitPosition, GlideSeconds);
                }

                // otherwise the object stays where it is: the user moves it by gesture
                CheckPositioning(false);
            }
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
