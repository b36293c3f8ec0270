using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The plan view's room actions at its top left, in the row of undo and redo: "New room" with its
/// confirmation dialog, and a free slot beside it for one more round button.
/// </summary>
public static class RoomActionsBuilder
{
    public const float ButtonSize = 120f;

    /// <summary>Mirrors redo at the top right.</summary>
    public static readonly Vector2 NewRoomAt = new(100f, -330f);

    /// <summary>Where the next room action goes: beside "New room", mirroring undo.</summary>
    public static readonly Vector2 SecondActionAt = new(240f, -330f);

    /// <summary>The group of the room actions under the plan-only controls, with "New room" in it, handed to the view.</summary>
    public static PanelGroup Build(Component planControls, Module2View view)
    {
        var rect = UIFactory.CreateFill(planControls, "roomActionsGroup");
        var group = rect.GameObject.AddComponent<PanelGroup>();
        group.BlocksRaycasts = true;
        var button = RoundButton(rect, "newRoomButton", NewRoomAt);
        ModuleControls.NewRoomIcon(button, Vector2.Zero, 64f, Palette.Ink, Palette.Teal, Palette.Card);
        view.newRoomButton = button;
        view.roomActionsGroup = group;
        return group;
    }

    /// <summary>A round white button at the top left of <paramref name="parent"/>, like undo and redo.</summary>
    public static Button RoundButton(Component parent, string name, Vector2 position) =>
        ModuleControls.CircleButton(parent, name, AnchorPreset.TopLeft, position, ButtonSize);

    /// <summary>The confirmation dialog over the whole screen, on a host of its own so it hears its buttons while hidden.</summary>
    public static NewRoomDialog Dialog(Kavrin.Engine.Scenes.SceneBuildContext context, Component screen)
    {
        var parts = ConfirmCard.Build(screen, "newRoomDialog", NewRoomDialog.Title, NewRoomDialog.Message, ("newRoomCancelButton", "Cancel"), ("newRoomConfirmButton", "New room"));
        ModuleControls.NewRoomIcon(parts.Badge, Vector2.Zero, 80f, Palette.Teal, Palette.Terracotta, Palette.TealLight);

        var dialog = context.CreateObject("NewRoomDialog").AddComponent<NewRoomDialog>();
        dialog.panel = parts.Scrim.GameObject;
        dialog.newRoomConfirmButton = parts.Confirm;
        dialog.newRoomCancelButton = parts.Keep;
        return dialog;
    }
}
