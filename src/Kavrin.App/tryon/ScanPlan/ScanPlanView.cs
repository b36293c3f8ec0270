using System.Globalization;
using System.Numerics;
using AR;
using Base;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;
using Module1;
using Module2;

namespace Kavrin.App.ScanPlan;

/// <summary>
/// "Plan this room" in the try-on: makes a planner room from the detected floor and the pieces standing on it,
/// asks before the try-on is left for it, and hands it to the planner as a new room of its own
/// (<see cref="ScannedRoomHandover"/>). A scan that gives no room is told on the notice and nothing changes. While the bar's buttons are up the floor is detected as the user
/// moves the camera round, between placements too.
/// </summary>
public sealed class ScanPlanView : Behaviour
{
    public const string Title = "Open the scanned room in the planner?";

    /// <summary>Seconds the floor is still detected after the camera last moved; a camera held still sees nothing new.</summary>
    public const float ScanAfterMoveSeconds = 1f;

    public Button? planThisRoomButton;
    public Module1Controller? module1Controller;
    public NoticePresenter? notice;

    /// <summary>The scrim with the question's card; shown only while it asks.</summary>
    public GameObject? planRoomDialog;

    public Text? planRoomMessage;
    public Button? planRoomCancelButton;
    public Button? planRoomConfirmButton;

    private RoomFile? _asked;
    private ScannedRoomHandover? _handover;
    private bool _detecting;
    private Vector3 _cameraPosition;
    private Quaternion _cameraRotation;
    private double _lastMoved = double.NegativeInfinity;

    public bool IsAsking => planRoomDialog != null && planRoomDialog.ActiveSelf;

    /// <summary>The room the question is about, while it is asked.</summary>
    public RoomFile? Pending => IsAsking ? _asked : null;

    private ScannedRoomHandover Handover => _handover ??= new ScannedRoomHandover(World);

    private PlaneDetector? Detector => module1Controller != null ? module1Controller.ARModuleApi?.arPlaneManager : null;

    /// <summary>What the question says of a scanned room.</summary>
    public static string MessageFor(RoomFile room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var corners = room.Corners;
        var (width, depth) = (corners.Max(c => c.X) - corners.Min(c => c.X), corners.Max(c => c.Z) - corners.Min(c => c.Z));
        var inside = string.Create(CultureInfo.InvariantCulture, $"{width - RoomWallsBuilder.WallWidth:0.0} × {depth - RoomWallsBuilder.WallWidth:0.0} m");
        var pieces = room.Pieces.Count switch
        {
            0 => "no pieces",
            1 => "your 1 piece",
            var n => $"your {n} pieces",
        };
        return $"It becomes a new room, \"{ScannedRoomHandover.RoomName}\": {corners.Count} walls, {inside}, with {pieces}. Your other rooms stay as they are.";
    }

    /// <summary>Plans the room scanned so far and asks; a scan that gives no room is told why.</summary>
    public void PlanThisRoom()
    {
        if (IsAsking)
        {
            return;
        }

        var planes = Detector;
        var floor = FloorPlanes.Collect(planes != null ? planes.Trackables : []);
        var result = ScannedRoomPlan.Build(floor, StandingPieces());
        if (result.Room is not { } room)
        {
            Refuse(result.Refusal ?? ScannedRoomPlan.NoShape);
            return;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Plan this room: {room.Corners.Count} walls from {floor.Count} floor planes, turned {result.TurnDegrees:0.0}° and shifted by ({result.Shift.X:0.000}, {result.Shift.Y:0.000}), {room.Pieces.Count} pieces"));
        _asked = room;
        if (planRoomMessage != null)
        {
            planRoomMessage.Value = MessageFor(room);
        }

        planRoomDialog?.SetActive(true);
    }

    /// <summary>No: the try-on stays as it is.</summary>
    public void Cancel()
    {
        if (IsAsking)
        {
            planRoomDialog!.SetActive(false);
            _asked = null;
            Log.Info("Plan this room: the user stayed in the try-on");
        }
    }

    /// <summary>Yes: the scanned room becomes a new room of the planner and the planner opens on it.</summary>
    public void Confirm()
    {
        if (!IsAsking || _asked is not { } room)
        {
            return;
        }

        planRoomDialog!.SetActive(false);
        _asked = null;
        if (!Handover.HandOver(room, out var error))
        {
            notice?.Show($"The scanned room could not be saved: {error}");
        }
    }

    protected override void Awake() => planRoomDialog?.SetActive(false);

    protected override void Update()
    {
        // the AR module detects only while a piece is placed; while the bar's buttons are up the floor goes on growing
        // as the user looks round, so that a plan can take in the whole room, and rests with a camera that rests
        if (Detector is not { } planes || !GeneralButtonsShown())
        {
            // a placement (or the first scan) has detection in hand
            _detecting = false;
            return;
        }

        var now = World.Time.TimeAsDouble;
        if (module1Controller!.ARModuleApi.arCamera is { } camera && camera != null)
        {
            var (position, rotation) = (camera.Transform.Position, camera.Transform.Rotation);
            if (position != _cameraPosition || rotation != _cameraRotation)
            {
                (_cameraPosition, _cameraRotation, _lastMoved) = (position, rotation, now);
            }
        }

        var looking = now - _lastMoved < ScanAfterMoveSeconds;
        if (looking && !planes.Enabled)
        {
            planes.Enabled = true;
            _detecting = true;
        }
        else if (!looking && _detecting)
        {
            planes.Enabled = false;
            _detecting = false;
        }
    }

    protected override void OnEnable()
    {
        planThisRoomButton?.OnClick.AddListener(PlanThisRoom);
        planRoomCancelButton?.OnClick.AddListener(Cancel);
        planRoomConfirmButton?.OnClick.AddListener(Confirm);
    }

    protected override void OnDisable()
    {
        planThisRoomButton?.OnClick.RemoveListener(PlanThisRoom);
        planRoomCancelButton?.OnClick.RemoveListener(Cancel);
        planRoomConfirmButton?.OnClick.RemoveListener(Confirm);
    }

    private List<ScannedPiece> StandingPieces()
    {
        var pieces = new List<ScannedPiece>();
        foreach (var model in ARObjectsManager.ARModelTrackables)
        {
            if (model == null || model.InstantiatedObject is not { } shown || shown == null || !shown.ActiveSelf || model.InstanceTransform is not { } placed)
            {
                continue;
            }

            var piece = new ScannedPiece(PlacedPieces.WornItem(model), placed.Position, EulerAngles.FromQuaternion(placed.Rotation).Y, PlacedPieces.Size(model));
            if (piece.ItemID.Length == 0)
            {
                continue;
            }

            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Plan this room: piece {piece.ItemID} stands at ({piece.Position.X:0.000}, {piece.Position.Y:0.000}, {piece.Position.Z:0.000}) turned {piece.Yaw:0.0}°"));
            pieces.Add(piece);
        }

        return pieces;
    }

    private bool GeneralButtonsShown() =>
        module1Controller != null && module1Controller.module1View is { } view
        && view.generalButtonsGroup is { Alpha: 1f } buttons && buttons.Interactable && view.chooseGroup is { Interactable: true };

    private void Refuse(string why)
    {
        Log.Info($"Plan this room refused: {why}");
        notice?.Show(why);
    }
}
