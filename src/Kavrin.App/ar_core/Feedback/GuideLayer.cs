using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;

namespace AR.UI;

/// <summary>
/// The layer of what is drawn over the room to guide the user and is no part of it: detected planes, feature
/// points, the aim markers and the selection outlines. A photo of the room leaves this layer out.
/// </summary>
public static class GuideLayer
{
    public const string Name = "ARGuides";

    public static int Index => LayerMask.Register(Name);

    /// <summary>Puts <paramref name="root"/> and everything under it on the guide layer; copies of a template keep it.</summary>
    public static void Apply(GameObject? root)
    {
        if (root is null)
        {
            return;
        }

        root.Layer = Index;
        foreach (var child in root.Transform.Children)
        {
            Apply(child.GameObject);
        }
    }
}
