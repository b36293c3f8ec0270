using System.Numerics;
using Kavrin.App.Scenes;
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
        var parts = ConfirmCard.Build(screen, "leaveDialog", LeaveDialog.Title, LeaveDialog.MessageFor(2), ("leaveStayButton", "Stay"), ("leaveConfirmButton", "Leave"));
        Art.Chevron(parts.Badge, new Vector2(-6f, 0f), 70f, Palette.Teal, pointsLeft: true);

        var dialog = context.CreateObject("LeaveDialog").AddComponent<LeaveDialog>();
        dialog.panel = parts.Scrim.GameObject;
        dialog.message = parts.Message;
        dialog.leaveStayButton = parts.Keep;
        dialog.leaveConfirmButton = parts.Confirm;
        return dialog;
    }
}
