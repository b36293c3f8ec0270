using Kavrin.Engine.Core;

namespace Kavrin.Engine.AR;

/// <summary>The "Trackables" object that detected planes and the point cloud are made under.</summary>
internal static class TrackablesRoot
{
    public const string Name = "Trackables";

    /// <summary>A "Trackables" child of the owner's object or of its parent (the rig), else a new child of the owner's object.</summary>
    public static Transform For(Component owner)
    {
        if (owner.Transform.Find(Name) is { } own)
        {
            return own;
        }

        if (owner.Transform.Parent?.Find(Name) is { } sibling)
        {
            return sibling;
        }

        var root = new GameObject(owner.World, Name);
        root.Transform.SetParent(owner.Transform, worldPositionStays: false);
        return root.Transform;
    }
}
