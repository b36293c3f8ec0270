using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Scenes;

/// <summary>
/// Builds "Module2", the room planner: walls on shared corner points (four by default) around a floor that
/// follows them, a ground that deselects the walls, the cameras of the three views with their buttons, the undo
/// history, the catalogue panel and the placement controls.
/// </summary>
public static class Module2Scene
{
    /// <summary>Pixels of finger movement per metre in the plan view; kept in step with the plan camera while it runs.</summary>
    public const float TouchSensitive = 100f;

    /// <summary>The default room's corners, 4.4 m by 3.8 m apart, so its walls read 420 cm and 360 cm inside.</summary>
    public static readonly IReadOnlyList<Vector3> DefaultCorners =
    [
        new(-2.2f, 0f, -1.9f),
        new(2.2f, 0f, -1.9f),
        new(2.2f, 0f, 1.9f),
        new(-2.2f, 0f, 1.9f),
    ];

    public static void Build(SceneBuildContext context) => Build(context, DefaultCorners);

    /// <summary>The planner around a room of <paramref name="corners"/>, in order round the room.</summary>
    public static void Build(SceneBuildContext context, IReadOnlyList<Vector3> corners)
    {
        // the labels of walls and floor lie under the controls
        var labels = UIFactory.CreateCanvas(context, "Module2Labels", sortOrder: 1);
        var labelsGroup = labels.GameObject.AddComponent<PanelGroup>();
        labelsGroup.BlocksRaycasts = false;
        var canvas = UIFactory.CreateCanvas(context, "Module2Canvas", sortOrder: 2);
        var mainRect = UIFactory.CreateFill(canvas, "mainView");
        var mainView = mainRect.GameObject.AddComponent<PanelGroup>();

        var extent = new Vector2(corners.Max(c => c.X) - corners.Min(c => c.X), corners.Max(c => c.Z) - corners.Min(c => c.Z));
        var rig = CameraRigBuilder.Build(context, mainRect, Vector3.Zero, extent);
        rig.Mover.labelsCanvas = labelsGroup;
        var room = RoomWallsBuilder.Build(context, labels, corners, rig.MainCamera, TouchSensitive);
        RoomWallsBuilder.AddGround(context, 60f);
        var floor = FloorBuilder.Build(context, labels, room.Points, rig.MainCamera);

        // a tap on the floor inside the room lets the selected wall go, as one on the ground outside does
        floor.GameObject.AddComponent<MeshClickDetector>();
        var pairs = context.CreateObject("LabelControllers");
        var half = room.Walls.Count / 2;
        for (var i = 0; i < half; i++)
        {
            // opposite walls are the ones whose labels can meet when the room is squeezed
            var controller = pairs.AddComponent<LabelController>();
            controller.wall1 = room.Walls[i];
            controller.wall2 = room.Walls[i + half];
        }

        var history = context.CreateObject("UserStepHistory").AddComponent<UserStepHistory>();
        history.keyPoints = [.. room.Points];
        HistoryButtonsBuilder.Build(rig.View2DCanvas, history);

        var (controllerObject, screenshots) = ModuleControls.ControllerHost(context, "Module2Controller", mainView);

        var view = context.CreateObject("Module2View").AddComponent<Module2View>();
        view.backButton = ModuleControls.BackButton(mainRect);
        var bar = UIFactory.CreateRect(mainRect, "BottomBar", AnchorPreset.BottomStretch, Vector2.Zero, new Vector2(0f, 340f));
        view.generalViewGroup = GeneralView(bar, view);
        view.itemViewGroup = ItemView(bar, view);
        Tools.Extensions.SetActive(view.itemViewGroup, false);

        ModuleControls.CataloguePanel(mainRect, view);
        view.downloadIndicator = ModuleControls.DownloadBar(mainRect);

        var controller2 = controllerObject.AddComponent<Module2Controller>();
        controller2.mainCamera = rig.MainCamera;
        controller2.errorToast = ModuleControls.ErrorToast(mainRect);
        controller2.screenshotCaptureService = screenshots;
        controller2.module2View = view;
        view.module2Controller = controller2;
    }

    private static PanelGroup GeneralView(RectTransform bar, Module2View view)
    {
        var general = UIFactory.CreateFill(bar, "generalViewGroup");
        var group = general.GameObject.AddComponent<PanelGroup>();
        ModuleControls.GeneralButtons(general, view);
        return group;
    }

    private static PanelGroup ItemView(RectTransform bar, Module2View view)
    {
        var item = UIFactory.CreateFill(bar, "itemViewGroup");
        var group = item.GameObject.AddComponent<PanelGroup>();
        ModuleControls.PlacementButtons(item, view);
        return group;
    }
}
