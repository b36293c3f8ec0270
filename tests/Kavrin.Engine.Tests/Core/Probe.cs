using Kavrin.Engine.Core;
using Kavrin.Engine.Loop;

namespace Kavrin.Engine.Tests.Core;

/// <summary>
/// A behaviour that writes each lifecycle call as "object.Stage" to a shared list, and can run a hook
/// after it (for a probe that acts in a given stage).
/// </summary>
public sealed class Probe(List<string> calls) : Behaviour
{
    public Action<string>? Hook { get; init; }

    public int Updates { get; private set; }

    protected override void Awake() => Record(nameof(Awake));

    protected override void OnEnable() => Record(nameof(OnEnable));

    protected override void Start() => Record(nameof(Start));

    protected override void Update()
    {
        Updates++;
        Record(nameof(Update));
    }

    protected override void LateUpdate() => Record(nameof(LateUpdate));

    protected override void OnDisable() => Record(nameof(OnDisable));

    protected override void OnDestroy() => Record(nameof(OnDestroy));

    private void Record(string stage)
    {
        calls.Add($"{Name}.{stage}");
        Hook?.Invoke(stage);
    }
}

/// <summary>A behaviour with no per-frame work, to host routines.</summary>
public sealed class Host : Behaviour;

/// <summary>The window side of a frame, reduced to two entries in a list.</summary>
public sealed class RecordingBackend(List<string> calls) : IFrameBackend
{
    public void PollInput(World world) => calls.Add("input");

    public void Render(World world) => calls.Add("render");
}

public static class Objects
{
    public static Probe AddProbe(this World world, string name, List<string> calls, Action<string>? hook = null) =>
        new GameObject(world, name).AddComponent(new Probe(calls) { Hook = hook });

    public static Probe AddProbe(this GameObject gameObject, List<string> calls, Action<string>? hook = null) =>
        gameObject.AddComponent(new Probe(calls) { Hook = hook });

    public static GameObject Child(this GameObject parent, string name)
    {
        var child = new GameObject(parent.World, name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
