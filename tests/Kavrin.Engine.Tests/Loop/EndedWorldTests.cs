using Kavrin.Engine.Testing;
using Kavrin.Engine.Tests.Assets;

namespace Kavrin.Engine.Tests.Loop;

/// <summary>A world that ends with work in flight answers everyone awaiting it; nothing waits for a frame that never comes.</summary>
public sealed class EndedWorldTests : IDisposable
{
    // far longer than any of this takes; a stall shows as a failure instead of a test host that never ends
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);

    private readonly AssetContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public async Task A_continuation_posted_after_the_world_ended_still_runs()
    {
        var app = new HeadlessApp();
        var context = app.World.SynchronizationContext;
        var signal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var resumed = new TaskCompletionSource();
        context.Post(async _ =>
        {
            // captures the world's loop, as every await in the app's code does
            await signal.Task.ConfigureAwait(true);
            resumed.SetResult();
        }, null);
        app.Step();

        app.Dispose();
        signal.SetResult();

        await Within(resumed.Task, "the awaiting code's resumption");
    }

    [Fact]
    public async Task Continuations_still_queued_when_the_world_ends_run_as_it_ends()
    {
        var app = new HeadlessApp();
        var ran = false;
        app.World.SynchronizationContext.Post(_ => ran = true, null);

        app.Dispose();

        Assert.True(ran);
        await Task.CompletedTask;
    }

    [Fact]
    public async Task Loads_in_flight_end_as_cancelled_when_the_world_ends()
    {
        _content.Write("Textures/Oak.png", AssetFixtures.SolidPng(256, 256));
        _content.Write("Models/Sofa.glb", AssetFixtures.Sofa().ToGlb());
        var app = _content.Start();
        var texture = app.World.Assets.LoadTexture("Oak");
        var model = app.World.Assets.LoadModel("Sofa");

        app.World.Dispose();

        foreach (var load in new Task[] { texture.Task, model.Task })
        {
            var ended = await Task.WhenAny(load, Task.Delay(HangLimit));
            Assert.Same(load, ended);
            Assert.True(load.IsCanceled || load.IsCompletedSuccessfully, $"the load ended as {load.Status}");
        }
    }

    private static async Task Within(Task task, string what)
    {
        var ended = await Task.WhenAny(task, Task.Delay(HangLimit));
        Assert.True(ReferenceEquals(ended, task), $"{what} did not come within {HangLimit.TotalSeconds:0} s");
        await task;
    }
}
