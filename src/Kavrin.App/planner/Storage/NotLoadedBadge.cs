using System.Numerics;
using AR.Models;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The "could not be loaded" tag over a placeholder box: it stands over the box wherever the box is moved,
/// shows while the box does, and goes when the box goes (deleted, or replaced by the piece once it loads).
/// </summary>
public sealed class NotLoadedBadge : Behaviour
{
    public const string Text = "could not be loaded";

    private const float PillWidth = 300f;
    private const float PillHeight = 56f;

    /// <summary>The placeholder the tag belongs to.</summary>
    public ARObjectModel? piece;

    /// <summary>The pill with the text; shown while the piece is.</summary>
    public GameObject? pill;

    /// <summary>A tag over <paramref name="model"/>, <paramref name="height"/> metres above its pivot, on <paramref name="overlay"/>.</summary>
    public static NotLoadedBadge Attach(Component overlay, ARObjectModel model, float height, string name, Camera? viewCamera)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        ArgumentNullException.ThrowIfNull(model);
        var instance = model.InstanceTransform ?? throw new InvalidOperationException($"{model.Name} is not set up yet");
        var anchor = new GameObject(model.World, "badgeAnchor");
        anchor.Transform.SetParent(instance, worldPositionStays: false);
        anchor.Transform.LocalPosition = new Vector3(0f, height, 0f);

        var root = UIFactory.CreateRect(overlay, name, AnchorPreset.BottomLeft, Vector2.Zero, Vector2.Zero);
        var background = UIFactory.AddImage(root, "notLoadedPill", AnchorPreset.Center, Vector2.Zero, new Vector2(PillWidth, PillHeight), Palette.Card, PillHeight / 2f);
        background.Outline = new Outline(Palette.Terracotta, 2f);
        background.RaycastTarget = false;
        var text = UIFactory.AddText(background, "notLoadedText", Text, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 28f, TextAnchor.MiddleCenter, Palette.Terracotta, bold: true);
        text.WordWrap = false;

        var label = root.GameObject.AddComponent<WorldLabel>();
        label.anchor = anchor.Transform;
        label.viewCamera = viewCamera;
        var badge = root.GameObject.AddComponent<NotLoadedBadge>();
        badge.piece = model;
        badge.pill = background.GameObject;
        return badge;
    }

    protected override void LateUpdate()
    {
        if (piece == null || piece.InstantiatedObject is not { } shown || shown == null)
        {
            Destroy(GameObject);
            return;
        }

        var visible = shown.ActiveInHierarchy;
        if (pill != null && pill.ActiveSelf != visible)
        {
            pill.SetActive(visible);
        }
    }
}
