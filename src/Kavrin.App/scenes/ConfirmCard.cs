using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.App.Scenes;

/// <summary>
/// The card every "are you sure" dialog is drawn on: a scrim over the whole screen, a white card with a round
/// badge, a bold title, a message and two buttons (the safe one left in teal, the one that removes
/// something right in terracotta).
/// </summary>
public static class ConfirmCard
{
    /// <summary>The parts a dialog wires up; the badge is empty, for the dialog's own icon.</summary>
    public readonly record struct Parts(RectTransform Scrim, Image Badge, Text Message, Button Keep, Button Confirm);

    public static Parts Build(Component screen, string name, string title, string message, (string Name, string Label) keep, (string Name, string Label) confirm)
    {
        var scrim = UIFactory.CreateFill(screen, name);
        scrim.GameObject.AddComponent<Image>().Color = Palette.Scrim;
        scrim.GameObject.AddComponent<ModalScrim>();
        var card = UIFactory.AddImage(scrim, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(900f, 640f), Palette.Card, 48f);
        var badge = Art.Dot(card, "Badge", new Vector2(0f, 200f), 150f, Palette.TealLight);
        badge.RaycastTarget = false;
        UIFactory.AddText(card, "Title", title, AnchorPreset.Center, new Vector2(0f, 60f), new Vector2(800f, 80f), 52f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        var text = UIFactory.AddText(card, "Message", message, AnchorPreset.Center, new Vector2(0f, -50f), new Vector2(760f, 120f), 38f, TextAnchor.MiddleCenter, Palette.InkSoft);
        var keepButton = UIFactory.AddButton(card, keep.Name, keep.Label, AnchorPreset.Center, new Vector2(-200f, -210f), new Vector2(370f, 120f),
            background: Palette.TealLight, labelColor: Palette.Teal, fontSize: 42f, cornerRadius: 60f);
        var confirmButton = UIFactory.AddButton(card, confirm.Name, confirm.Label, AnchorPreset.Center, new Vector2(200f, -210f), new Vector2(370f, 120f),
            background: Palette.Terracotta, labelColor: Palette.Card, fontSize: 42f, cornerRadius: 60f);
        return new Parts(scrim, badge, text, keepButton, confirmButton);
    }
}
