using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;

namespace Kavrin.Engine.UI;

/// <summary>
/// Builds UI in code. Everything made here is on the UI layer (5) and has a rect transform; sizes and
/// positions are canvas units (the canvas is 1080 wide in portrait). A typical screen:
/// <code>
/// var canvas = UIFactory.CreateCanvas(context, "Hud");
/// var bar = UIFactory.AddImage(canvas, "Bar", AnchorPreset.BottomStretch, Vector2.Zero, new Vector2(0, 220), Color.White);
/// UIFactory.AddButton(bar, "Place", "Place", AnchorPreset.Center, Vector2.Zero, new Vector2(420, 140), Place);
/// </code>
/// </summary>
public static class UIFactory
{
    public const int UILayer = Physics.LayerMask.UILayer;

    public static readonly Color ButtonColor = Color.FromBytes(0x2F, 0x6F, 0xEB);
    public static readonly Color FieldColor = Color.FromBytes(0xF2, 0xF3, 0xF5);
    public static readonly Color TextColor = Color.FromBytes(0x1C, 0x1E, 0x22);
    public static readonly Color PlaceholderColor = Color.FromBytes(0x8A, 0x90, 0x99);

    /// <summary>A canvas at the root of the scene being built (or the active scene).</summary>
    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortOrder = 0) =>
        SetUpCanvas(new GameObject(world, name), sortOrder);

    public static Canvas CreateCanvas(SceneBuildContext context, string name = "Canvas", int sortOrder = 0) =>
        SetUpCanvas(context.CreateObject(name), sortOrder);

    /// <summary>An empty element under <paramref name="parent"/> (a canvas, a rect or any component of the parent object).</summary>
    public static RectTransform CreateRect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(parent.World, name) { Layer = UILayer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>An empty element placed by a preset; with a stretching preset the size is added to the parent's.</summary>
    public static RectTransform CreateRect(Component parent, string name, AnchorPreset anchors, Vector2 anchoredPosition, Vector2 size) =>
        CreateRect(parent, name, anchors.AnchorMin, anchors.AnchorMax, anchors.Pivot, anchoredPosition, size);

    /// <summary>An element filling its parent, inset by <paramref name="margin"/> on every side.</summary>
    public static RectTransform CreateFill(Component parent, string name, float margin = 0f)
    {
        var rect = CreateRect(parent, name, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        rect.Fill(margin, margin, margin, margin);
        return rect;
    }

    /// <summary>A coloured box; a corner radius makes it a rounded rectangle.</summary>
    public static Image AddImage(Component parent, string name, AnchorPreset anchors, Vector2 anchoredPosition, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var image = CreateRect(parent, name, anchors, anchoredPosition, size).GameObject.AddComponent<Image>();
        image.Color = color;
        if (cornerRadius > 0f)
        {
            image.Shape = ImageShape.RoundedRectangle;
            image.CornerRadius = cornerRadius;
        }

        return image;
    }

    /// <summary>A label. It lets touches through to what is behind it; set RaycastTarget to make it catch them.</summary>
    public static Text AddText(
        Component parent,
        string name,
        string value,
        AnchorPreset anchors,
        Vector2 anchoredPosition,
        Vector2 size,
        float fontSize = 40f,
        TextAnchor alignment = TextAnchor.MiddleCenter,
        Color? color = null,
        bool bold = false)
    {
        var text = CreateRect(parent, name, anchors, anchoredPosition, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? TextColor;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a centred label (child "Label"); <paramref name="onClick"/> is added as a listener.</summary>
    public static Button AddButton(
        Component parent,
        string name,
        string label,
        AnchorPreset anchors,
        Vector2 anchoredPosition,
        Vector2 size,
        Action? onClick = null,
        Color? background = null,
        Color? labelColor = null,
        float fontSize = 44f,
        float cornerRadius = 28f)
    {
        var image = AddImage(parent, name, anchors, anchoredPosition, size, background ?? ButtonColor, cornerRadius);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = AddText(image, "Label", label, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, fontSize, TextAnchor.MiddleCenter, labelColor ?? Color.White, bold: true);
        text.WordWrap = false;
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A text field: a rounded box with a "Text" label and a "Placeholder" label inside, 24 units in from the sides.</summary>
    public static InputField AddInputField(
        Component parent,
        string name,
        string placeholder,
        AnchorPreset anchors,
        Vector2 anchoredPosition,
        Vector2 size,
        float fontSize = 40f,
        int characterLimit = 0)
    {
        var box = AddImage(parent, name, anchors, anchoredPosition, size, FieldColor, cornerRadius: 16f);
        var inner = CreateFill(box, "TextArea", 0f);
        inner.Fill(left: 24f, right: 24f);
        var placeholderText = AddText(inner, "Placeholder", placeholder, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, fontSize, TextAnchor.MiddleLeft, PlaceholderColor);
        var valueText = AddText(inner, "Text", "", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, fontSize, TextAnchor.MiddleLeft, TextColor);
        var field = box.GameObject.AddComponent<InputField>();
        field.CharacterLimit = characterLimit;
        field.Placeholder = placeholder;
        field.TextComponent = valueText;
        field.PlaceholderComponent = placeholderText;
        return field;
    }

    /// <summary>
    /// A paged view with an empty "Content"; add pages with <see cref="AddPage"/>. The view has a
    /// transparent image, so a swipe anywhere in it turns the page.
    /// </summary>
    public static ScrollSnap AddScrollSnap(Component parent, string name, AnchorPreset anchors, Vector2 anchoredPosition, Vector2 size)
    {
        var view = AddImage(parent, name, anchors, anchoredPosition, size, Color.Clear).RectTransform;
        view.GameObject.AddComponent<RectMask>();
        var content = CreateRect(view, "Content", AnchorPreset.LeftStretch, Vector2.Zero, Vector2.Zero);
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        snap.Content = content;
        return snap;
    }

    /// <summary>A new last page; the scroll snap sizes and places it.</summary>
    public static RectTransform AddPage(ScrollSnap snap, string name)
    {
        var content = snap.Content ?? throw new InvalidOperationException($"Scroll snap \"{snap.Name}\" has no content to add pages to");
        var page = CreateRect(content, name, AnchorPreset.LeftStretch, Vector2.Zero, Vector2.Zero);
        snap.Layout();
        return page;
    }

    /// <summary>
    /// A vertical list that stacks its items with <paramref name="spacing"/> between them; add items with
    /// <see cref="AddListItem"/>. Its viewport has a transparent image, so a drag anywhere in it scrolls.
    /// </summary>
    public static ScrollList AddScrollList(Component parent, string name, AnchorPreset anchors, Vector2 anchoredPosition, Vector2 size, float spacing = 0f)
    {
        var viewport = AddImage(parent, name, anchors, anchoredPosition, size, Color.Clear);
        CreateRect(viewport, "Content", AnchorPreset.TopStretch, Vector2.Zero, Vector2.Zero);
        var list = viewport.GameObject.AddComponent<ScrollList>();
        list.StackChildren = true;
        list.Spacing = spacing;
        return list;
    }

    /// <summary>A new last item, full width, <paramref name="height"/> high.</summary>
    public static RectTransform AddListItem(ScrollList list, string name, float height)
    {
        var content = list.Content ?? throw new InvalidOperationException($"Scroll list \"{list.Name}\" has no content to add items to");
        var item = CreateRect(content, name, AnchorPreset.TopStretch, Vector2.Zero, new Vector2(0f, height));
        list.Layout();
        return item;
    }

    public static void SetLayerRecursively(GameObject gameObject, int layer)
    {
        gameObject.Layer = layer;
        foreach (var child in gameObject.Transform.Children)
        {
            SetLayerRecursively(child.GameObject, layer);
        }
    }

    private static Canvas SetUpCanvas(GameObject go, int sortOrder)
    {
        go.Layer = UILayer;
        var rect = go.AddComponent<RectTransform>();
        rect.Pivot = Vector2.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }
}
