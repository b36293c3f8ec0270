using System.Numerics;
using AR;
using AR.Models;
using AR.Signals;
using Kavrin.App.Tests.ArCore.Core;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.History;

/// <summary>
/// The room planner's default room over the real AR scene: the four corner points, the planner's own camera
/// (the main camera, so taps go through it) over a floor collider, the history on its corners and its two
/// buttons built on an overlay canvas. Pieces are placed through the facade, and a confirmed placement asks
/// the history for a step at once, as the module view does.
/// </summary>
internal sealed class HistoryRoom : IDisposable
{
    public static readonly Vector3[] DefaultCorners =
    [
        new(-2.2f, 0f, -1.9f),
        new(2.2f, 0f, -1.9f),
        new(2.2f, 0f, 1.9f),
        new(-2.2f, 0f, 1.9f),
    ];

    public HistoryRoom()
    {
        Ar = new ARModuleApp();
        Camera = Ar.UseVirtualRoom();
        Camera.GameObject.Tag = Camera.MainCameraTag;
        Points = new Transform[DefaultCorners.Length];
        for (var i = 0; i < Points.Length; i++)
        {
            Points[i] = new GameObject(World, $"point[{i}]").Transform;
            Points[i].Position = DefaultCorners[i];
        }

        History = new GameObject(World, "UserStepHistory").AddComponent<UserStepHistory>();
        History.keyPoints = Points;
        Buttons = HistoryButtonsBuilder.Build(UIFactory.CreateCanvas(World, "Module2Canvas", sortOrder: 1), History);
        Step();
    }

    public ARModuleApp Ar { get; }

    public HeadlessApp App => Ar.App;

    public World World => Ar.World;

    public Camera Camera { get; }

    public Transform[] Points { get; }

    public UserStepHistory History { get; }

    public HistoryButtons Buttons { get; }

    public ARObjectPlacement Placement => World.FindObjectOfType<ARObjectPlacement>()!;

    public void Step(int frames = 1) => Ar.Step(frames);

    /// <summary>Picks a piece, slides it to <paramref name="at"/> on the floor and checks it there, without confirming.</summary>
    public ARObjectModel Aim(string itemId, Vector3 at)
    {
        var piece = Ar.NewPiece(itemId);
        Ar.StartPlacing(piece);
        piece.InstanceTransform!.Position = at;
        Step();
        return piece;
    }

    /// <summary>The place button, with the view's step recorded right after it; the registry takes the piece in the frame after.</summary>
    public void ConfirmAndRecord()
    {
        Ar.Bus.Fire(new ARModuleUserConfirmedPlacementSignal(true));
        History.SaveState();
        Step();
    }

    public ARObjectModel Place(string itemId, Vector3 at)
    {
        var piece = Aim(itemId, at);
        Assert.Equal(ARObjectPlacement.State.Ok, Placement.CurrentState);
        ConfirmAndRecord();
        Assert.Contains(piece, ARObjectsManager.ARModelTrackables);
        return piece;
    }

    public static bool Shown(ARObjectModel piece) => piece.InstantiatedObject!.ActiveSelf;

    public void Dispose() => Ar.Dispose();
}
