namespace Kavrin.Engine.AR;

/// <summary>
/// What one frame of plane detection changed. Removed planes are destroyed at the end of the frame,
/// so handlers can still read them.
/// </summary>
public sealed class PlanesChangedEventArgs
{
    internal PlanesChangedEventArgs(IReadOnlyList<TrackedPlane> added, IReadOnlyList<TrackedPlane> updated, IReadOnlyList<TrackedPlane> removed)
    {
        Added = added;
        Updated = updated;
        Removed = removed;
    }

    public IReadOnlyList<TrackedPlane> Added { get; }

    /// <summary>Planes whose boundary grew (and whose centre and size may have moved).</summary>
    public IReadOnlyList<TrackedPlane> Updated { get; }

    public IReadOnlyList<TrackedPlane> Removed { get; }
}
