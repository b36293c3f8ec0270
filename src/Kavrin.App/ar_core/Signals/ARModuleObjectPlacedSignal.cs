using AR.Models;
using Kavrin.Engine.AR;
using Kavrin.Engine.Logging;

namespace AR.Signals;

/// <summary>An object has been placed, on the detected plane under it if there is one.</summary>
public sealed class ARModuleObjectPlacedSignal
{
    private ARObjectModel _placedARObject = null!;

    public required ARObjectModel PlacedARObject
    {
        get => _placedARObject;
        set
        {
            _placedARObject = value;
            Log.Info("ARModuleObjectPlacedSignal Fired!");
        }
    }

    /// <summary>The detected plane the object stands on; none in the virtual room.</summary>
    public TrackedPlane? TrackablePlane { get; set; }
}
