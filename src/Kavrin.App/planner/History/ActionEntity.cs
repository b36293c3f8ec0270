using System.Numerics;
using AR.Models;

namespace Module2;

/// <summary>
/// One recorded step of the room: where every corner point stood, which placed pieces were shown and the doors
/// and windows in the walls. The lists are snapshots that are never changed, so consecutive steps may share one.
/// </summary>
public sealed class ActionEntity
{
    public ActionEntity(IReadOnlyList<Vector3> keyPointPosition, IReadOnlyList<ARObjectModel> objectsPlaced, IReadOnlyList<WallOpening>? openings = null)
    {
        KeyPointPosition = keyPointPosition;
        ObjectsPlaced = objectsPlaced;
        Openings = openings;
    }

    /// <summary>World positions of the corner points, in the order of the history's <c>keyPoints</c>.</summary>
    public IReadOnlyList<Vector3> KeyPointPosition { get; }

    /// <summary>The placed pieces that were shown when the step was recorded.</summary>
    public IReadOnlyList<ARObjectModel> ObjectsPlaced { get; }

    /// <summary>The openings in the walls, or none when the room had no one to keep them.</summary>
    public IReadOnlyList<WallOpening>? Openings { get; }
}
