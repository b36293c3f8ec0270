using System.Runtime.CompilerServices;
using AR.Models;

namespace AR;

/// <summary>
/// One applied registry batch. Two of these are equal when they hold the very same three lists, whatever
/// those lists contain at the time: the registry hands out its own queues, which it empties afterwards.
/// </summary>
public sealed class ARObjectsChangedEventArgs : IEquatable<ARObjectsChangedEventArgs>
{
    public ARObjectsChangedEventArgs(List<ARObjectModel>? added, List<ARObjectModel>? updated, List<ARObjectModel>? removed)
    {
        this.added = added;
        this.updated = updated;
        this.removed = removed;
    }

    // lower-case: the names the registry's subscribers know these lists by
    public List<ARObjectModel>? added { get; set; }

    public List<ARObjectModel>? updated { get; set; }

    public List<ARObjectModel>? removed { get; set; }

    public static bool operator ==(ARObjectsChangedEventArgs? left, ARObjectsChangedEventArgs? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(ARObjectsChangedEventArgs? left, ARObjectsChangedEventArgs? right) => !(left == right);

    public bool Equals(ARObjectsChangedEventArgs? other) =>
        other is not null
        && ReferenceEquals(added, other.added)
        && ReferenceEquals(updated, other.updated)
        && ReferenceEquals(removed, other.removed);

    public override bool Equals(object? obj) => obj is ARObjectsChangedEventArgs other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            var hash = IdentityHash(added);
            hash = (hash * 397) ^ IdentityHash(updated);
            return (hash * 397) ^ IdentityHash(removed);
        }
    }

    public override string ToString() =>
        string.Format("Added: {0}, Updated: {1}, Removed: {2}", added?.Count ?? 0, updated?.Count ?? 0, removed?.Count ?? 0);

    private static int IdentityHash(object? list) => list is null ? 0 : RuntimeHelpers.GetHashCode(list);
}
