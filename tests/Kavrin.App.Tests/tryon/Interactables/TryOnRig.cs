using System.Numerics;
using AR.Models;
using AR.Visuals;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.TryOn.InteractablesTests;

/// <summary>
/// A placed sofa (a 1 m box standing on the origin) with its interaction on, seen by a main camera 5 m
/// behind it, in an 800×600 window at 96 dpi. Fingers are given in screen pixels (origin bottom left,
/// y up); each call submits one window report and steps one frame.
/// </summary>
internal sealed class TryOnRig : IDisposable
{
    public const int Width = 800;
    public const int Height = 600;

    private static readonly Texture2D Texture = new(2, 2);
    public TryOnRig(HeadlessApp? app = null)
    {
        App = app ?? ShellApp.Headless();
        var world = App.World;
        var eye = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0.5f, -5f);
        Camera = eye.AddComponent<Camera>();

        var sofa = new GameObject(world, "Sofa01");
        sofa.AddComponent<BoxCollider>();
        var body = new GameObject(world, "Body");
        body.Transform.SetParent(sofa.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(Vector3.One);
        body.AddComponent<MeshRenderer>();
        var appearance = sofa.AddComponent<ObjectAppearance>();
        appearance.SetupRenderers(Texture, Texture, Texture);

        Selection = new GameObject(world, "Selection");
        Selection.SetActive(false);
        Model = new GameObject(world, "Placed").AddComponent<ARObjectModel>();
        Model.Init("Sofa01", sofa, appearance, ARObjectModel.ARObjectType.Furniture);
        Model.InitialSetup(Model.Transform, true);
        Model.EnableInteraction(Selection);
        World.Screen.Set(Width, Height, 96f);
        App.Hold([]);
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public Camera Camera { get; }

    public ARObjectModel Model { get; }

    public GameObject Selection { get; }

    public Transform Sofa => Model.InstanceTransform!;

    public Interactables.SelectInteractable Select => Model.SelectInteractable!;

    public void Fingers(params (int Id, float X, float Y)[] screenPoints) => App.Hold(screenPoints.Select(p => (p.Id, new Vector2(p.X, p.Y))));

    /// <summary>One finger from <paramref name="from"/> by <paramref name="by"/> in equal steps, then lifted.</summary>
    public void Drag(Vector2 from, Vector2 by, int steps = 10)
    {
        for (var i = 0; i <= steps; i++)
        {
            var p = from + (by * i / steps);
            Fingers((0, p.X, p.Y));
        }

        Fingers();
    }

    /// <summary>Clears the 0.5 cm threshold with a first 20 px step up, then drags by <paramref name="by"/> and lifts.</summary>
    public void RecognisedDrag(Vector2 by)
    {
        var start = new Vector2(200f, 200f);
        Fingers((0, start.X, start.Y));
        Drag(start + new Vector2(0f, 20f), by);
    }

    /// <summary>
    /// Two fingers 200 px apart turning about their midpoint from 0° to <paramref name="degrees"/> (counter-clockwise
    /// when positive); the midpoint stays put, so the twist is no drag.
    /// </summary>
    public void Twist(float degrees, int steps = 10)
    {
        var pivot = new Vector2(400f, 300f);
        for (var i = 0; i <= steps; i++)
        {
            var a = degrees * i / steps * MathF.PI / 180f;
            var arm = new Vector2(100f * MathF.Cos(a), 100f * MathF.Sin(a));
            Fingers((0, pivot.X - arm.X, pivot.Y - arm.Y), (1, pivot.X + arm.X, pivot.Y + arm.Y));
        }

        Fingers();
    }

    /// <summary>A tap at the centre of the window, where the sofa is.</summary>
    public void TapCentre() => App.Tap(new Vector2(Width / 2f, Height / 2f));

    public void Dispose() => App.Dispose();

}
