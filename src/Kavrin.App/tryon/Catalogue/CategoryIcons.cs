using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;
using static Models.Enums;

namespace Module1;

/// <summary>
/// One-colour silhouettes of the furniture categories (a box with a plus for the user's own pieces), drawn from rounded boxes. The largest box is the
/// icon's image and the other parts are its children, so a tab recolours the whole icon through it.
/// </summary>
public static class CategoryIcons
{
    // (name, centre, size, corner radius) in tenths of the icon's size; the first part is the icon's image
    private static readonly Dictionary<FurnitureCategory, (string Name, Vector2 Centre, Vector2 Size, float Radius)[]> Parts = new()
    {
        [FurnitureCategory.Bed] =
        [
            ("Mattress", new(0.6f, -0.6f), new(7.6f, 2.2f), 0.5f),
            ("Headboard", new(-3.9f, 0.4f), new(1.2f, 5.2f), 0.5f),
            ("Pillow", new(-1.8f, 1.25f), new(2.6f, 1.0f), 0.5f),
            ("LegLeft", new(-2.2f, -2.3f), new(0.8f, 1.4f), 0.3f),
            ("LegRight", new(3.9f, -2.3f), new(0.8f, 1.4f), 0.3f),
        ],
        [FurnitureCategory.Chairs] =
        [
            ("Seat", new(0.4f, -0.4f), new(5.0f, 1.0f), 0.4f),
            ("Back", new(-1.6f, 2.2f), new(1.0f, 4.2f), 0.45f),
            ("LegBack", new(-1.6f, -2.6f), new(0.8f, 3.4f), 0.3f),
            ("LegFront", new(2.5f, -2.6f), new(0.8f, 3.4f), 0.3f),
        ],
        [FurnitureCategory.Sofa] =
        [
            ("Seat", new(0f, -1.0f), new(6.8f, 1.6f), 0.5f),
            ("Back", new(0f, 1.3f), new(6.8f, 2.6f), 0.7f),
            ("ArmLeft", new(-4.3f, -0.2f), new(1.4f, 3.6f), 0.6f),
            ("ArmRight", new(4.3f, -0.2f), new(1.4f, 3.6f), 0.6f),
            ("LegLeft", new(-3.8f, -2.5f), new(0.7f, 0.9f), 0.25f),
            ("LegRight", new(3.8f, -2.5f), new(0.7f, 0.9f), 0.25f),
        ],
        [FurnitureCategory.Nightstand] =
        [
            ("DrawerTop", new(0f, 1.0f), new(5.6f, 2.6f), 0.5f),
            ("Top", new(0f, 2.85f), new(6.4f, 0.7f), 0.3f),
            ("DrawerBottom", new(0f, -1.8f), new(5.6f, 2.6f), 0.5f),
            ("LegLeft", new(-2.2f, -3.55f), new(0.7f, 0.7f), 0.2f),
            ("LegRight", new(2.2f, -3.55f), new(0.7f, 0.7f), 0.2f),
        ],
        [FurnitureCategory.Tables] =
        [
            ("Top", new(0f, 1.6f), new(8.4f, 1.0f), 0.4f),
            ("LegLeft", new(-3.2f, -1.4f), new(0.8f, 5.0f), 0.3f),
            ("LegRight", new(3.2f, -1.4f), new(0.8f, 5.0f), 0.3f),
            ("Rail", new(0f, -1.6f), new(5.6f, 0.45f), 0.2f),
        ],
        [FurnitureCategory.MyPieces] =
        [
            ("Box", new(0f, -0.6f), new(6.4f, 5.2f), 0.6f),
            ("Lid", new(0f, 2.5f), new(7.2f, 1.0f), 0.4f),
        ],
        [FurnitureCategory.Openings] =
        [
            ("Leaf", new(0f, 0.2f), new(4.6f, 7.6f), 0.3f),
            ("Floor", new(0f, -3.8f), new(7.2f, 0.5f), 0.2f),
        ],
    };

    /// <summary>The icon of <paramref name="category"/>, <paramref name="size"/> units across, centred at <paramref name="position"/>.</summary>
    public static Image Draw(Component parent, FurnitureCategory category, Vector2 position, float size, Color color)
    {
        var u = size / 10f;
        var parts = Parts[category];
        var main = parts[0];
        var icon = Art.Box(parent, "icon", position + main.Centre * u, main.Size * u, color, main.Radius * u);
        icon.RaycastTarget = false;
        for (var i = 1; i < parts.Length; i++)
        {
            var part = parts[i];
            Art.Box(icon, part.Name, (part.Centre - main.Centre) * u, part.Size * u, color, part.Radius * u).RaycastTarget = false;
        }

        if (category == FurnitureCategory.Openings)
        {
            Art.Dot(parent, "Knob", position + new Vector2(1.4f, 0f) * u, 0.8f * u, Palette.Card).RaycastTarget = false;
        }

        if (category == FurnitureCategory.Nightstand)
        {
            // knobs stay light whatever the icon's colour, so the drawers read as drawers
            foreach (var y in new[] { 1.0f, -1.8f })
            {
                Art.Dot(parent, "Knob", position + new Vector2(0f, y) * u, 0.7f * u, Palette.Card).RaycastTarget = false;
            }
        }

        if (category == FurnitureCategory.MyPieces)
        {
            // a light plus on the box, like the nightstand's knobs, so it reads as "add your own"
            Art.Box(parent, "PlusAcross", position + new Vector2(0f, -0.6f) * u, new Vector2(3.2f, 0.8f) * u, Palette.Card, 0.3f * u).RaycastTarget = false;
            Art.Box(parent, "PlusDown", position + new Vector2(0f, -0.6f) * u, new Vector2(0.8f, 3.2f) * u, Palette.Card, 0.3f * u).RaycastTarget = false;
        }

        return icon;
    }
}
