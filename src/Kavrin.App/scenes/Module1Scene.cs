using System.Numerics;
using Kavrin.App.Help;
using Kavrin.App.ScanPlan;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;
using Module1;

namespace Kavrin.App.Scenes;

/// <summary>
/// Builds "Module1", the try-on, over the AR scene: the back button, the bottom bar in its general view
/// (catalogue and screenshot) and placement view (place, delete, colours), the sliding catalogue panel, the
/// download bar at the aim, the error notice, the leave dialog, "Plan this room" with its question and the help sheet, and under all of it the
/// measuring tape's lines.
/// </summary>
public static class Module1Scene
{
    private const float BarHeight = 340f;

    public static void Build(SceneBuildContext context)
    {
        // built first: the tape's lines lie under the controls and over the room
        var tape = TapeBuilder.Build(context);
        var canvas = UIFactory.CreateCanvas(context, "Module1Canvas", sortOrder: TapeBuilder.SortOrder);
        var mainRect = UIFactory.CreateFill(canvas, "mainView");
        var mainView = mainRect.GameObject.AddComponent<PanelGroup>();

        var (controllerObject, screenshots) = ModuleControls.ControllerHost(context, "Module1Controller", mainView);

        var viewObject = context.CreateObject("Module1View");
        var view = viewObject.AddComponent<Module1View>();
        view.backButton = ModuleControls.BackButton(mainRect);
        view.downloadIndicator = ModuleControls.DownloadBar(mainRect);

        var bar = UIFactory.CreateRect(mainRect, "BottomBar", AnchorPreset.BottomStretch, Vector2.Zero, new Vector2(0f, BarHeight));
        view.chooseGroup = GeneralView(bar, view, tape);
        view.interactGroup = PlacementView(bar, view);
        Tools.Extensions.SetActive(view.interactGroup, false);
        Base.PieceSizeBar.Build(mainRect);

        ModuleControls.CataloguePanel(mainRect, view);
        TapeBuilder.AddHint(mainRect, tape);
        view.tapeMeasure = tape;
        tape.view = view;

        var controller = controllerObject.AddComponent<Module1Controller>();
        controller.errorToast = ModuleControls.ErrorToast(mainRect);
        var notice = ModuleControls.Notice(mainRect);
        SettingsNotice.Attach(notice);
        view.itemsListPresenter!.piecesSheet!.notice = notice;
        controller.screenshotCaptureService = screenshots;
        controller.module1View = view;
        view.module1Controller = controller;

        // over everything of the try-on's own; the help sheet has a canvas above it
        view.leaveDialog = LeaveDialogBuilder.Build(context, canvas);
        view.scanPlanView = ScanPlanBuilder.Build(context, view.generalButtonsGroup!, canvas, notice, controller);
        HelpSheetBuilder.Attach(context, mainRect, HelpTopic.TryOn);
    }

    private static PanelGroup GeneralView(RectTransform bar, Module1View view, TapeMeasure tape)
    {
        var choose = UIFactory.CreateFill(bar, "chooseGroup");
        var group = choose.GameObject.AddComponent<PanelGroup>();
        var general = UIFactory.CreateFill(choose, "generalButtonsGroup");
        view.generalButtonsGroup = general.GameObject.AddComponent<PanelGroup>();

        ModuleControls.GeneralButtons(general, view);
        TapeBuilder.AddButton(general, tape);
        return group;
    }

    private static PanelGroup PlacementView(RectTransform bar, Module1View view)
    {
        var interact = UIFactory.CreateFill(bar, "interactGroup");
        var group = interact.GameObject.AddComponent<PanelGroup>();
        ModuleControls.PlacementButtons(interact, view);
        return group;
    }
}
