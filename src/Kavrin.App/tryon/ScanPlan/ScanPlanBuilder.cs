using System.Numerics;
using Base;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;
using Module1;

namespace Kavrin.App.ScanPlan;

/// <summary>Builds "Plan this room": its white pill above "Add furniture" and the question it asks, on a card over the whole screen.</summary>
public static class ScanPlanBuilder
{
    /// <summary>Centre of the pill above the bar's bottom edge, canvas units: over "Add furniture", clear of the round buttons.</summary>
    public const float ButtonY = 300f;

    public static ScanPlanView Build(SceneBuildContext context, Component buttons, Component screen, NoticePresenter notice, Module1Controller controller)
    {
        ArgumentNullException.ThrowIfNull(context);
        var button = UIFactory.AddButton(buttons, "planThisRoomButton", "Plan this room", AnchorPreset.BottomCenter, new Vector2(0f, ButtonY), new Vector2(460f, 110f),
            background: Palette.Card, labelColor: Palette.Teal, fontSize: 42f, cornerRadius: 55f);
        button.GetComponent<Image>()!.Outline = new Outline(Palette.Line, 3f);

        var parts = ConfirmCard.Build(screen, "planRoomDialog", ScanPlanView.Title, "", ("planRoomCancelButton", "Stay"), ("planRoomConfirmButton", "Open"));
        ModuleControls.NewRoomIcon(parts.Badge, Vector2.Zero, 90f, Palette.Teal, Palette.Terracotta, Palette.TealLight);

        // on a host of its own, so it hears its buttons while the dialog is hidden
        var view = context.CreateObject("ScanPlanView").AddComponent<ScanPlanView>();
        view.planThisRoomButton = button;
        view.module1Controller = controller;
        view.notice = notice;
        view.planRoomDialog = parts.Scrim.GameObject;
        view.planRoomMessage = parts.Message;
        view.planRoomCancelButton = parts.Keep;
        view.planRoomConfirmButton = parts.Confirm;
        return view;
    }
}
