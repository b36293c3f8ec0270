using System.Numerics;
using Kavrin.Engine.AR;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.AR;

/// <summary>A headless world holding one AR rig, with shortcuts for driving the device and watching planes.</summary>
public sealed class ArScene : IDisposable
{
    public const int DefaultSeed = 7;

    private readonly HeadlessApp _app = new();

    public ArScene(int seed = DefaultSeed, bool visuals = true)
    {
        Rig = ArRigBuilder.Build(_app.World, seed);
        if (!visuals)
        {
            Rig.PlaneDetector.PlanePrefab = null;
            Rig.FeaturePointDetector.PointCloudPrefab = null;
        }

        Rig.PlaneDetector.PlanesChanged += e => Changes.Add((_app.World.Time.TimeAsDouble, e));
    }

    public ArRig Rig { get; }

    public HeadlessApp App => _app;

    public World World => _app.World;

    public List<(double Time, PlanesChangedEventArgs Change)> Changes { get; } = [];

    public IEnumerable<TrackedPlane> Added => Changes.SelectMany(c => c.Change.Added);

    public static Pose Look(float x, float z, float yaw, float pitch, float height = 1.45f) =>
        Pose.FromYawPitch(new Vector3(x, height, z), yaw, pitch);

    /// <summary>Poses every <paramref name="step"/> seconds from <paramref name="at"/>(t) over <paramref name="seconds"/>.</summary>
    public static List<(double Time, Pose Pose)> Path(double seconds, Func<double, Pose> at, double step = 0.1)
    {
        var path = new List<(double, Pose)>();
        for (var t = 0.0; t <= seconds + 1e-9; t += step)
        {
            path.Add((t, at(t)));
        }

        return path;
    }

    /// <summary>A slow sweep over the floor from the start pose: yaw swings ±25° and back.</summary>
    public static List<(double Time, Pose Pose)> FloorSweep(double seconds = 4.0) =>
        Path(seconds, t => Look(0f, -1.6f, 25f * MathF.Sin((float)(t / seconds * 2 * Math.PI)), 30f + 10f * MathF.Sin((float)(t / seconds * Math.PI))));

    public void Follow(List<(double Time, Pose Pose)> path) => Rig.Device.FollowPath(path);

    public void Run(double seconds) => _app.Run(seconds);

    public void Step(int frames = 1) => _app.Step(frames);

    /// <summary>Steps frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> have run; returns the frames it took.</summary>
    public int RunUntil(Func<bool> done, int maxFrames)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            _app.Step();
            if (done())
            {
                return frame;
            }
        }

        return -1;
    }

    public TrackedPlane? PlaneAt(float height) =>
        Rig.PlaneDetector.Trackables.FirstOrDefault(p => p.Alignment == PlaneAlignment.HorizontalUp && MathF.Abs(p.Center.Y - height) < 0.01f);

    public void Dispose() => _app.Dispose();
}
