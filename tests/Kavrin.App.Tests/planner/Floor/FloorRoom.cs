using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Floor;

/// <summary>
/// A scene with corner points at the given places, a camera looking straight down on them and the floor built
/// over them with its area label on an overlay canvas, as the planner's scene builds it.
/// </summary>
internal sealed class FloorRoom : IDisposable
{
    private const string SceneName = "FloorRoom";

    private FloorGenerator? _floor;
    private Camera? _camera;

    public FloorRoom(params Vector3[] corners)
    {
        Points = new Transform[corners.Length];

        // the labels' texts are asserted in metric whatever the machine's locale
        App.World.Preferences.SetString(UnitsSetting.PreferenceKey, UnitsSetting.MetricValue);
        App.World.Scenes.Register(SceneName, context =>
        {
            var overlay = UIFactory.CreateCanvas(context, "Module2Canvas", sortOrder: 1);
            var eye = context.CreateObject("Plan Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.SetPositionAndRotation(new Vector3(1f, 9f, 1f), EulerAngles.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
            _camera = eye.AddComponent<Camera>();
            for (var i = 0; i < corners.Length; i++)
            {
                Points[i] = context.CreateObject($"point[{i}]").Transform;
                Points[i].Position = corners[i];
            }

            _floor = FloorBuilder.Build(context, overlay, Points, _camera);
        });
        App.Load(SceneName);
    }

    public HeadlessApp App { get; } = ShellApp.Headless();

    public World World => App.World;

    public Transform[] Points { get; }

    public FloorGenerator Floor => _floor!;

    public Camera Camera => _camera!;

    public Text Label => Floor.label!;

    public Transform Anchor => Floor.labelAnchor!;

    public void Step(int frames = 1) => App.Step(frames);

    /// <summary>Where the pill's centre is on screen, pixels from the bottom left.</summary>
    public Vector2 LabelOnScreen() => Label.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.LocalToScreenMatrix.Translation;

    public void Dispose() => App.Dispose();
}
