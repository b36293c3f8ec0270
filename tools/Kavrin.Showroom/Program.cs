using System.Numerics;
using AR.Visuals;
using Kavrin.Engine;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Raylib;

// Loads a few catalogue pieces the way the app does (asset addresses, model templates, the
// appearance's materials and size guard) and draws them together under the engine's lighting.
// Usage: dotnet run --project tools/Kavrin.Showroom -- OUT.png [ITEM ...]   (needs a display; use xvfb-run)
var output = args.Length > 0 ? args[0] : "showroom.png";
string[] items = args.Length > 1 ? args[1..] : ["Sofa01_Grey", "Table02_Black", "Chair01_Borrow", "Bed02_Borrow", "Nightstand01_White"];

var dataDirectory = Path.Combine(Path.GetTempPath(), "kavrin-showroom-" + Environment.ProcessId);
using var world = new World(new WorldOptions { DataDirectory = dataDirectory, LogToFile = false });
using var backend = new RaylibBackend(new RaylibBackendOptions { Width = 960, Height = 600, Title = "Kavrin showroom" }, world.Logger);
backend.Attach(world);

var settings = RenderSettings.For(world);
settings.AmbientSkyColor = new Color(0.70f, 0.72f, 0.76f);
settings.AmbientGroundColor = new Color(0.46f, 0.43f, 0.40f);
settings.ShadowSoftness = 0.04f;

var floor = new GameObject(world, "Floor");
floor.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Plane(30f, 30f);
floor.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.StandardName)!) { Color = new Color(0.82f, 0.78f, 0.72f) };

var sun = new GameObject(world, "Sun").AddComponent<Light>();
sun.Type = LightType.Directional;
sun.Intensity = 1.1f;
sun.Shadows = LightShadows.Soft;
sun.ShadowStrength = 0.8f;
sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.6f, -1f, -0.7f));

var cameraObject = new GameObject(world, "Camera") { Tag = Camera.MainCameraTag };
var camera = cameraObject.AddComponent<Camera>();
camera.FieldOfView = 40f;
camera.BackgroundColor = new Color(0.92f, 0.91f, 0.89f);
// in front of the pieces: they face +Z, as the app turns them to the user
cameraObject.Transform.Position = new Vector3(0f, 3.2f, 6.2f);
cameraObject.Transform.LookAt(new Vector3(0f, 0.4f, 0f));

var assets = world.Assets;
Pump(world, assets.InitializeAsync());
var placed = new List<GameObject>();
foreach (var item in items)
{
    var model = Result(world, assets.LoadModel(item).Task);
    var textures = new List<Texture2D>();
    foreach (var suffix in new[] { "_Diffuse", "_Normal", "_MetallicSmoothness" })
    {
        textures.Add(Result(world, assets.LoadTexture(item + suffix).Task));
    }

    var piece = model.Instantiate(world, item);
    var appearance = piece.AddComponent<ObjectAppearance>();
    appearance.SetupRenderers(textures[0], textures[1], textures[2]);
    piece.Transform.Rotation = EulerAngles.ToQuaternion(0f, 20f, 0f);
    world.Logger.Info($"{item}: {appearance.objectMeshes[0].Bounds.Size.X:0.00} m wide after the size guard");
    placed.Add(piece);
}

// side by side with a gap, centred, the first on the camera's left (+X, as it looks along -Z), and
// the camera far enough back to see them all
const float gap = 0.35f;
var widths = placed.Select(p => Width(p)).ToList();
var x = -(widths.Sum() + gap * (widths.Count - 1)) / 2f;
for (var i = 0; i < placed.Count; i++)
{
    placed[i].Transform.Position = new Vector3(-(x + widths[i] / 2f), 0f, 0f);
    x += widths[i] + gap;
}

var span = widths.Sum() + gap * (widths.Count - 1);
cameraObject.Transform.Position = new Vector3(0f, span * 0.36f, span * 0.82f);
cameraObject.Transform.LookAt(new Vector3(0f, 0.35f, 0f));

world.ScreenCapture.Request(image => RaylibBackend.WritePng(image, output));
for (var i = 0; i < 3; i++)
{
    world.Step(1.0 / 60.0);
}

world.Logger.Info($"Wrote {output}");

static float Width(GameObject piece) =>
    piece.GetComponentsInChildren<Renderer>().Select(r => r.Bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; }).Size.X;

static T Result<T>(World world, Task<T> task)
{
    Pump(world, task);
    return task.GetAwaiter().GetResult();
}

// steps frames until the loads (decoded on worker threads, finished on the loop) are done
static void Pump(World world, Task task)
{
    var clock = System.Diagnostics.Stopwatch.StartNew();
    while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(60))
    {
        world.Step(1.0 / 60.0);
    }

    task.GetAwaiter().GetResult();
}
