using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;

namespace AR;

/// <summary>
/// Decides, once per AR scene, whether detected planes and feature points are drawn, and switches the
/// planes' hit colliders on and off. Planes that are not drawn keep their colliders as they are.
/// </summary>
public sealed class ARGlobalSettingsManager
{
    private readonly PlaneDetector _arPlaneManager;
    private readonly FeaturePointDetector _arPointCloudManager;
    private readonly GameObject? _planePrefab;
    private readonly GameObject? _pointCloudPrefab;
    private readonly bool _showPlanes;
    private readonly bool _showPoints;

    /// <summary>Keeps the managers and their templates; a template that is not to be drawn is taken off its manager, which still detects.</summary>
    public ARGlobalSettingsManager(bool showPlanes, bool showPoints, PlaneDetector planeManager, FeaturePointDetector pointCloudManager)
    {
        ArgumentNullException.ThrowIfNull(planeManager);
        ArgumentNullException.ThrowIfNull(pointCloudManager);
        _arPlaneManager = planeManager;
        _arPointCloudManager = pointCloudManager;
        _planePrefab = planeManager.PlanePrefab;
        _pointCloudPrefab = pointCloudManager.PointCloudPrefab;
        _showPlanes = showPlanes;
        _showPoints = showPoints;

        if (!showPlanes)
        {
            planeManager.PlanePrefab = null;
        }

        if (!showPoints)
        {
            pointCloudManager.PointCloudPrefab = null;
        }
    }

    public bool ShowsPlanes => _showPlanes;

    public bool ShowsPoints => _showPoints;

    /// <summary>The plane template the plane manager had when this was made.</summary>
    public GameObject? PlanePrefab => _planePrefab;

    /// <summary>The point-cloud template the point-cloud manager had when this was made.</summary>
    public GameObject? PointCloudPrefab => _pointCloudPrefab;

    /// <summary>Lets physics raycasts pass through the tracked planes (only when planes are drawn).</summary>
    public void HidePlanes() => SetPlaneColliders(false);

    /// <summary>Lets physics raycasts meet the tracked planes again (only when planes are drawn).</summary>
    public void ShowPlanes() => SetPlaneColliders(true);

    private void SetPlaneColliders(bool enabled)
    {
        if (!_showPlanes || _arPlaneManager == null)
        {
            return;
        }

        foreach (var plane in _arPlaneManager.Trackables)
        {
            if (plane != null && plane.GetComponent<MeshCollider>() is not null)
            {
                plane.SetColliderEnabled(enabled);
            }
        }
    }
}
