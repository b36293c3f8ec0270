using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tweens;

/// <summary>
/// Tweens on the properties the app animates. Each tween is targeted at its component (so it can be
/// killed by target) and dropped once the component is destroyed.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Linked(transform, transform.World.Tweens.To(() => transform.Position, v => transform.Position = v, end, duration));

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Linked(transform, transform.World.Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration));

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Linked(transform, transform.World.Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration));

    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Linked(transform, transform.World.Tweens.To(() => transform.Rotation, q => transform.Rotation = q, end, duration));

    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Linked(transform, transform.World.Tweens.To(() => transform.LocalRotation, q => transform.LocalRotation = q, end, duration));

    public static Tween TweenOpacity(this PanelGroup group, float end, float duration) =>
        Linked(group, group.World.Tweens.To(() => group.Alpha, a => group.Alpha = a, end, duration));

    /// <summary>Targets and links a tween on any other component property (colour, field of view, shadow strength...).</summary>
    public static Tween Linked(Component owner, Tween tween) => tween.SetTarget(owner).SetLink(() => !owner.IsDestroyed);

    /// <summary>Kills the tweens running on this component; with <paramref name="complete"/> they jump to their end.</summary>
    public static int KillTweens(this Component owner, bool complete = false) => owner.World.Tweens.Kill(owner, complete);
}
