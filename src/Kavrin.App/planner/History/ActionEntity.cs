using System.Numerics;
using AR.Models;

namespace Module2;

/// <summary>
/// One recorded step of the room: where every corner point stood and which placed pieces were shown. Both
/// lists are snapshots that are never changed, so consecutive steps may share one.
/// </summary>
public sealed class ActionEntity
{
    public ActionEntity(IReadOnlyList<Vector3> keyPointPosition, IReadOnlyList<ARObjectModel> objectsPlaced)
    {
        KeyPointPosition = keyPointPosition;
        ObjectsPlaced = objectsPlaced;
    }

    /// <summary>World positions of the corner points, in the order of the history's <c>keyPoints</c>.</summary>
    public IReadOnlyList<Vector3> KeyPointPosition { get; }

    /// <summary>The placed pieces that were shown when the step was recorded.</summary>
    public IReadOnlyList<ARObjectModel> ObjectsPlaced { get; }
}
