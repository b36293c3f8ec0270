using System.Numerics;
using Kavrin.App.Help;
using Kavrin.App.Settings;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Scenes;

/// <summary>
/// Builds "Module2", the room planner: walls on shared corner points (four by default, more or fewer as walls
/// are split and corners removed) around a floor that follows them, a ground that deselects the walls, the cameras of the three views with their buttons, the undo
/// history, "New room", the catalogue panel, the placement controls and the keeper of the room file.
/// </summary>
public static class Module2Scene
{
    /// <summary>Pixels of finger movement per metre in the plan view; kept in step with the plan camera while it runs.</summary>
    public const float TouchSensitive = 100f;

    /// <summary>How far below the top edge the planner's notices sit, canvas units.</summary>
    public const float NoticeTop = 530f;

    /// <summary>The default room's corners, 4.4 m by 3.8 m apart, so its walls read 420 cm and 360 cm inside.</summary>
    public static readonly IReadOnlyList<Vector3> DefaultCorners =
    [
        new(-2.2f, 0f, -1.9f),
        new(2.2f, 0f, -1.9f),
        new(2.2f, 0f, 1.9f),
        new(-2.2f, 0f, 1.9f),
    ];

    /// <summary>The planner on the room opened last (at first <c>DATA/rooms/current.json</c>), else on the default room.</summary>
    public static void Build(SceneBuildContext context)
    {
        // small and read once, so it is read here and the walls are built on it straight away
        var library = new RoomLibrary(context.World.DataDirectory);
        var store = library.StoreOf(library.Last);
        Kavrin.Engine.Logging.Log.Info($"The planner opens the room \"{library.Last.Name}\" ({library.Last.FileName}).");
        var opening = store.Open();
        Build(context, opening.Room?.Corners ?? DefaultCorners, store, opening, library);
    }

    /// <summary>The planner around a new room of <paramref name="corners"/>, in order round the room; it is kept from then on.</summary>
    public static void Build(SceneBuildContext context, IReadOnlyList<Vector3> corners) =>
        Build(context, corners, new RoomStore(context.World.DataDirectory), RoomOpening.Fresh, new RoomLibrary(context.World.DataDirectory));

    private static void Build(SceneBuildContext context, IReadOnlyList<Vector3> corners, RoomStore store, RoomOpening opening, RoomLibrary library)
    {
        // made first, so it is taken down first and still sees the room when the app quits with it open
        var keeper = context.CreateObject("RoomKeeper").AddComponent<RoomKeeper>();

        // the labels of walls and floor lie under the controls
        var labels = UIFactory.CreateCanvas(context, "Module2Labels", sortOrder: 1);
        var labelsGroup = labels.GameObject.AddComponent<PanelGroup>();

        // each label decides for itself: the walls' length labels take taps while their wall does
        labelsGroup.BlocksRaycasts = true;
        var canvas = UIFactory.CreateCanvas(context, "Module2Canvas", sortOrder: 2);
        var mainRect = UIFactory.CreateFill(canvas, "mainView");
        var mainView = mainRect.GameObject.AddComponent<PanelGroup>();

        var (minX, maxX, minZ, maxZ) = Bounds(corners);
        var extent = new Vector2(maxX - minX, maxZ - minZ);

        // a kept room need not be centred on the origin: the views look at its middle
        var centre = new Vector3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f);
        var rig = CameraRigBuilder.Build(context, mainRect, centre, extent);
        rig.Mover.labelsCanvas = labelsGroup;
        // the room's handles and length field go with the plan-only controls, under the buttons built after them
        var handles = UIFactory.CreateFill(rig.View2DCanvas, "roomHandles");
        var room = RoomWallsBuilder.Build(context, labels, corners, rig.MainCamera, TouchSensitive, handles);
        var ground = RoomWallsBuilder.AddGround(context, 60f);
        var floor = FloorBuilder.Build(context, labels, room.Points, rig.MainCamera);

        // a tap on the floor inside the room lets the selected wall go, as one on the ground outside does, and a drag on either pans the plan
        floor.GameObject.AddComponent<MeshClickDetector>();
        floor.GameObject.AddComponent<PlanPanDetector>().planCamera = rig.PlanCamera;
        ground.GameObject.AddComponent<PlanPanDetector>().planCamera = rig.PlanCamera;
        rig.PlanCamera.keyPoints = [.. room.Points];
        var pairs = context.CreateObject("LabelControllers");
        PairLabels(pairs, room.Walls);

        var history = context.CreateObject("UserStepHistory").AddComponent<UserStepHistory>();
        history.keyPoints = [.. room.Points];
        history.cornerRing = room.Outline;
        var historyButtons = HistoryButtonsBuilder.Build(rig.View2DCanvas, history);

        var (controllerObject, screenshots) = ModuleControls.ControllerHost(context, "Module2Controller", mainView);

        var view = context.CreateObject("Module2View").AddComponent<Module2View>();
        view.backButton = ModuleControls.BackButton(mainRect);
        var bar = UIFactory.CreateRect(mainRect, "BottomBar", AnchorPreset.BottomStretch, Vector2.Zero, new Vector2(0f, 340f));
        view.generalViewGroup = GeneralView(bar, view);
        view.itemViewGroup = ItemView(bar, view);
        Tools.Extensions.SetActive(view.itemViewGroup, false);
        Base.PieceSizeBar.Build(mainRect);

        var roomActions = RoomActionsBuilder.Build(rig.View2DCanvas, view);
        var exportButton = ExportButtonBuilder.Build(roomActions, RoomActionsBuilder.SecondActionAt);
        ModuleControls.CataloguePanel(mainRect, view, Module1.CategoryCaptions.PlannerOrder);
        view.downloadIndicator = ModuleControls.DownloadBar(mainRect);

        // below the row of undo, redo and the room actions, which stay in sight while it shows
        var notice = ModuleControls.Notice(mainRect, NoticeTop);
        SettingsNotice.Attach(notice);
        view.itemsListPresenter!.piecesSheet!.notice = notice;
        view.newRoomDialog = RoomActionsBuilder.Dialog(context, canvas);
        view.roomsSheet = RoomsSheetBuilder.Build(context, roomActions, keeper, library);

        var exporter = controllerObject.AddComponent<RoomExporter>();
        exporter.exportButton = exportButton;
        exporter.walls = [.. room.Walls];
        exporter.floor = floor;
        exporter.Exported += result => notice.Show(result.Message, done: result.Succeeded);

        var controller2 = controllerObject.AddComponent<Module2Controller>();
        controller2.mainCamera = rig.MainCamera;
        controller2.errorToast = ModuleControls.ErrorToast(mainRect);
        controller2.screenshotCaptureService = screenshots;
        controller2.module2View = view;
        controller2.roomKeeper = keeper;
        view.module2Controller = controller2;
        WallDistancesBuilder.Build(context, labels, room.Outline, controller2, rig.MainCamera, floor.label);
        var help = HelpSheetBuilder.Attach(context, mainRect, HelpTopic.Planner);

        // the plan keeps every label and corner clear of the controls along the top and the bar at the bottom
        rig.PlanCamera.topControls =
        [
            .. new Component?[] { rig.ViewButtons, view.backButton, help.helpButton, view.newRoomButton, exportButton, view.roomsSheet.roomsButton, historyButtons.Undo, historyButtons.Redo }
                .Where(c => c != null)
                .Select(c => c!.GameObject.GetComponent<RectTransform>()!),
        ];
        rig.PlanCamera.bottomControls = [bar];

        keeper.keyPoints = [.. room.Points];
        keeper.defaultCorners = DefaultCorners;
        room.Outline.notice = notice;

        // doors and windows go into the walls; a tap on the floor or the ground lets the selected one go
        var (openings, openingViews) = OpeningsBuilder.Build(context, room.Outline, handles, rig.MainCamera, opening.Room?.Openings ?? []);
        openingViews.touchAllowed = () => !view.InPlacementView && (MainCameraMover.Instance is not { } mover || mover.CurrentMode == CameraMode.Plan);
        floor.GameObject.GetComponent<MeshClickDetector>()!.Click += () => openings.Select(-1);
        ground.Click += () => openings.Select(-1);
        history.openings = openings;
        keeper.openings = openings;
        view.openings = openings;
        view.openingViews = openingViews;
        exporter.openings = openingViews;

        // a corner added or removed: everything that holds the corners or the walls takes the new ring
        room.Outline.Changed += () =>
        {
            Transform[] points = [.. room.Points];
            rig.PlanCamera.keyPoints = points;
            history.keyPoints = points;
            keeper.keyPoints = points;
            floor.Points = [.. points];
            exporter.walls = [.. room.Walls];
            view.RefreshWalls(room.Walls);
            rig.Mover.RefreshWalls(room.Walls);
            PairLabels(pairs, room.Walls);
        };

        // the views were framed on this room; the default room fits them only with as many corners and the same middle
        keeper.rebuildForNewRoom = corners.Count != DefaultCorners.Count || centre != Vector3.Zero;
        keeper.controller = controller2;
        history.controller = controller2;
        keeper.history = history;
        keeper.notice = notice;
        keeper.store = store;
        keeper.opening = opening;
        keeper.badgeOverlay = labels;
        keeper.viewCamera = rig.MainCamera;
    }

    // a plain loop: the generic Min and Max over points would be compiled for them inside the planner's first frame
    private static (float MinX, float MaxX, float MinZ, float MaxZ) Bounds(IReadOnlyList<Vector3> corners)
    {
        if (corners.Count == 0)
        {
            throw new ArgumentException("A room needs its corners", nameof(corners));
        }

        var (minX, maxX, minZ, maxZ) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        for (var i = 0; i < corners.Count; i++)
        {
            var c = corners[i];
            (minX, maxX, minZ, maxZ) = (MathF.Min(minX, c.X), MathF.Max(maxX, c.X), MathF.Min(minZ, c.Z), MathF.Max(maxZ, c.Z));
        }

        return (minX, maxX, minZ, maxZ);
    }

    // opposite walls are the ones whose labels can meet when the room is squeezed
    private static void PairLabels(GameObject host, IReadOnlyList<WallManager> walls)
    {
        foreach (var old in host.GetComponents<LabelController>())
        {
            old.Enabled = false;
            EngineObject.Destroy(old);
        }

        var half = walls.Count / 2;
        for (var i = 0; i < half; i++)
        {
            var controller = host.AddComponent<LabelController>();
            controller.wall1 = walls[i];
            controller.wall2 = walls[i + half];
        }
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
