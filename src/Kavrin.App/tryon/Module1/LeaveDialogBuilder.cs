using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>The try-on's leave confirmation, in the look of the planner's "New room" dialog: a card over a scrim, Stay and Leave.</summary>
public static class LeaveDialogBuilder
{
    /// <summary>The dialog over the whole of <paramref name="screen"/>, on a host of its own so it hears its buttons while hidden.</summary>
    public static LeaveDialog Build(SceneBuildContext context, Component screen)
    {
        ArgumentNullException.ThrowIfNull(context);
        var scrim = UIFactory.CreateFill(screen, "leaveDialog");
        scrim.GameObject.AddComponent<Image>().Color = Palette.Scrim;
        var card = UIFactory.AddImage(scrim, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(900f, 640f), Palette.Card, 48f);
        var badge = Art.Dot(card, "Badge", new Vector2(0f, 200f), 150f, Palette.TealLight);
        badge.RaycastTarget = false;
        Art.Chevron(badge, new Vector2(-6f, 0f), 70f, Palette.Teal, pointsLeft: true);
        UIFactory.AddText(card, "Title", LeaveDialog.Title, AnchorPreset.Center, new Vector2(0f, 60f), new Vector2(800f, 80f), 52f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        var message = UIFactory.AddText(card, "Message", LeaveDialog.MessageFor(2), AnchorPreset.Center, new Vector2(0f, -50f), new Vector2(760f, 120f), 38f, TextAnchor.MiddleCenter, Palette.InkSoft);
        var stay = UIFactory.AddButton(card, "leaveStayButton", "Stay", AnchorPreset.Center, new Vector2(-200f, -210f), new Vector2(370f, 120f),
            background: Palette.TealLight, labelColor: Palette.Teal, fontSize: 42f, cornerRadius: 60f);
        var leave = UIFactory.AddButton(card, "leaveConfirmButton", "Leave", AnchorPreset.Center, new Vector2(200f, -210f), new Vector2(370f, 120f),
            background: Palette.Terracotta, labelColor: Palette.Card, fontSize: 42f, cornerRadius: 60f);

        var dialog = context.CreateObject("LeaveDialog").AddComponent<LeaveDialog>();
        dialog.panel = scrim.GameObject;
        dialog.message = message;
        dialog.leaveStayButton = stay;
        dialog.leaveConfirmButton = leave;
        return dialog;
    }
}
