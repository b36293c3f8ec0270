/*
 * Builds a copy in two passes that share a TemplateMap and a list of component pairs. CopyObject
 * walks the template from the root down, creates the objects and bare components, and records each
 * original with its copy. CopySettings then goes through the pairs and fills in the settings,
 * turning references by way of the map. The order matters: a reference can only be turned once its
 * target has been recorded.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// Copies a UI template (a card, a row, a colour dot) with its children: names, layers, poses, rects, the
/// engine's UI parts with their settings, and the presenters that copy themselves (<see cref="ITemplatePart"/>).
/// References between parts of the template point into the copy, references outside it stay. Click
/// listeners and other state made at run time are not copied.
/// </summary>
public static class UITemplate
{
    /// <summary>
    /// An inactive copy of <paramref name="template"/> under <paramref name="parent"/>; nothing in it has woken
    /// yet, so the caller can fill it in before activating it.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform parent, string name)
    {
        var map = new TemplateMap();
        // The map finds a copy by its original; this list keeps just the components that still
        // need settings, in the order they were added.
        var parts = new List<(Component Original, Component Copy)>();
        var copy = new GameObject(parent.GameObject.World, name);
        // switched off before it has a parent or parts, so no part of it wakes half set up
        copy.SetActive(false);
        // The local pose is kept as it is instead of being recomputed to hold a world position;
        // CopyObject then sets it from the template.
        copy.Transform.SetParent(parent, worldPositionStays: false);
        CopyObject(template, copy, map, parts);
        // Runs only when the whole tree is recorded, because a component is added before the
        // children it may point to. A palette's knobExample is such a child: looked up earlier,
        // the map would not know it and would hand back the template's own dot.
        foreach (var (original, part) in parts)
        {
            CopySettings(original, part, map);
        }

        return copy;
    }

    /// <summary>
    /// Expects the copy to exist and to have its parent already, and calls itself for each child.
    /// Pairs are therefore listed parent first: for the dot of ColorPaletteBuilder, the ring's
    /// parts, then those of "inner", then those of "color".
    /// </summary>
    private static void CopyObject(GameObject original, GameObject copy, TemplateMap map, List<(Component, Component)> parts)
    {
        map.Add(original, copy);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.Hidden = original.Hidden;
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        // Recorded by hand, as AddLike returns null for a Transform and the loop below records
        // only what it returns.
        map.Add(original.Transform, copy.Transform);
        foreach (var component in original.Components)
        {
            if (AddLike(copy, component) is { } part)
            {
                map.Add(component, part);
                parts.Add((component, part));
            }
        }

        foreach (var child in original.Transform.Children)
        {
            var childCopy = new GameObject(copy.World, child.GameObject.Name);
            // Attached before it gets any component, so its parts are added beneath the
            // switched-off root.
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
            // Children take the template's own switch, while the root stays off until the caller
            // activates it; a part hidden in the template is thus still hidden when the copy is
            // shown.
            childCopy.SetActive(child.GameObject.ActiveSelf);
            CopyObject(child.GameObject, childCopy, map, parts);
        }
    }

    /// <summary>
    /// Adds the matching component without its settings, except for a rect, which is finished here.
    /// On null the caller records nothing, so the second pass passes over that component.
    /// </summary>
    private static Component? AddLike(GameObject copy, Component original)
    {
        switch (original)
        {
            // The new object already has its Transform, and CopyObject has set its pose.
            case Transform:
                return null;
            // These are plain values with no references to turn, so they need not wait for the
            // second pass, and CopySettings has no case for a rect.
            case RectTransform rect:
                var copied = copy.AddComponent<RectTransform>();
                copied.AnchorMin = rect.AnchorMin;
                copied.AnchorMax = rect.AnchorMax;
                copied.Pivot = rect.Pivot;
                copied.SizeDelta = rect.SizeDelta;
                return copied;
            case Image:
                return copy.AddComponent<Image>();
            case RawImage:
                return copy.AddComponent<RawImage>();
            case Text:
                return copy.AddComponent<Text>();
            case Button:
                return copy.AddComponent<Button>();
            case PanelGroup:
                return copy.AddComponent<PanelGroup>();
            case RectMask:
                return copy.AddComponent<RectMask>();
            case ITemplatePart:
                // The runtime type is used, not the interface, so a derived presenter gets a copy
                // of its own class and the cast in its CopySettings holds.
                return copy.AddComponent(original.GetType());
            default:
                // A component left out is not in the map either, so a reference to it from a
                // copied part stays on the template's component.
                Log.Warning($"{original.GetType().Name} on \"{original.Name}\" is not copied with its template");
                return null;
        }
    }

    /// <summary>
    /// Both components must be of the same kind, as AddLike makes them; the casts rely on it.
    /// Settings held by the base types come first, then those of the concrete type.
    /// </summary>
    private static void CopySettings(Component original, Component copy, TemplateMap map)
    {
        if (original is Behaviour behaviour)
        {
            ((Behaviour)copy).Enabled = behaviour.Enabled;
        }

        if (original is Graphic graphic)
        {
            var target = (Graphic)copy;
            target.Color = graphic.Color;
            target.RaycastTarget = graphic.RaycastTarget;
        }

        switch (original)
        {
            case Image image:
                var imageCopy = (Image)copy;
                imageCopy.Texture = image.Texture;
                imageCopy.Shape = image.Shape;
                imageCopy.CornerRadius = image.CornerRadius;
                imageCopy.Outline = image.Outline;
                break;
            case RawImage raw:
                var rawCopy = (RawImage)copy;
                rawCopy.Texture = raw.Texture;
                rawCopy.UVRect = raw.UVRect;
                break;
            case Text text:
                var textCopy = (Text)copy;
                textCopy.Value = text.Value;
                textCopy.FontSize = text.FontSize;
                textCopy.Alignment = text.Alignment;
                textCopy.Bold = text.Bold;
                textCopy.WordWrap = text.WordWrap;
                textCopy.WrapWidth = text.WrapWidth;
                textCopy.LineSpacing = text.LineSpacing;
                textCopy.Measurer = text.Measurer;
                break;
            case Button button:
                var buttonCopy = (Button)copy;
                buttonCopy.Interactable = button.Interactable;
                buttonCopy.NormalTint = button.NormalTint;
                buttonCopy.PressedTint = button.PressedTint;
                buttonCopy.DisabledTint = button.DisabledTint;
                // Without the map, pressing the copied button would tint the template's graphic.
                // In the palette's dot the target is the ring's own image, so the copy's button
                // gets the copy's ring.
                buttonCopy.TargetGraphic = map.Of(button.TargetGraphic);
                break;
            case PanelGroup group:
                var groupCopy = (PanelGroup)copy;
                groupCopy.Alpha = group.Alpha;
                groupCopy.BlocksRaycasts = group.BlocksRaycasts;
                groupCopy.Interactable = group.Interactable;
                groupCopy.IgnoreParentGroups = group.IgnoreParentGroups;
                break;
            // Presenters copy their own fields and receive the map to turn their references, as
            // ItemCardColorsPallet does for its dot template.
            case ITemplatePart part:
                ((ITemplatePart)copy).CopyFrom((Component)part, map);
                break;
        }
    }
}
