using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// One opacity and two input switches for a subtree of UI elements. Nested groups multiply their
/// opacities and their switches, unless a group ignores its parents.
/// </summary>
public sealed class PanelGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the elements below take pointer hits.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    public float EffectiveAlpha => Fold(this, static g => g.Alpha, 1f, static (a, b) => a * b);

    public bool EffectiveBlocksRaycasts => Fold(this, static g => g.BlocksRaycasts, true, static (a, b) => a && b);

    public bool EffectiveInteractable => Fold(this, static g => g.Interactable, true, static (a, b) => a && b);

    /// <summary>The nearest group on this object or above it.</summary>
    public static PanelGroup? Above(Transform transform) => transform.GameObject.GetComponentInParent<PanelGroup>();

    private static T Fold<T>(PanelGroup start, Func<PanelGroup, T> read, T seed, Func<T, T, T> combine)
    {
        var value = seed;
        for (var group = start; group is not null;)
        {
            value = combine(value, read(group));
            if (group.IgnoreParentGroups)
            {
                break;
            }

            var parent = group.Transform.Parent;
            group = parent is null ? null : Above(parent);
        }

        return value;
    }
}
