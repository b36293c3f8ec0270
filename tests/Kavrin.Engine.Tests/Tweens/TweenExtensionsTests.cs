/*
 * Runs transform tweens inside a headless app, to check that they follow scaled game time and end
 * with the object they move.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tweens;

namespace Kavrin.Engine.Tests.Tweens;

public sealed class TweenExtensionsTests
{
    [Fact]
    public void TweenPosition_moves_with_game_time_as_frames_are_stepped()
    {
        using var app = new HeadlessApp();
        var transform = new GameObject(app.World, "sofa").Transform;
        var tween = transform.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Assert.Equal(Vector3.Zero, transform.Position);

        app.StepBy(0.25);
        Assert.Equal(2.5f, transform.Position.X, 4);

        // At scale zero frames still run but game time stands still, so the tween must hold its
        // place.
        app.World.Time.TimeScale = 0f;
        app.StepBy(0.25);
        Assert.Equal(2.5f, transform.Position.X, 4);

        app.World.Time.TimeScale = 2f;
        // Half a second at double speed adds 1 s to the 0.25 s already played, which passes the 1
        // s duration; the position stops exactly at the end.
        app.StepBy(0.5);
        Assert.Equal(new Vector3(10, 0, 0), transform.Position);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Destroying_the_object_drops_its_tween()
    {
        using var app = new HeadlessApp();
        var sofa = new GameObject(app.World, "sofa");
        var writes = 0;
        var tween = sofa.Transform.TweenPosition(new Vector3(10, 0, 0), 1f).OnUpdate(() => writes++);
        app.Step();

        EngineObject.Destroy(sofa);
        app.Step();
        // Counted after the frame of the destroy, so a write during that frame is allowed but none
        // later.
        var writesAtDestroy = writes;
        app.Step(3);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(writesAtDestroy, writes);
        Assert.Equal(0, app.World.Tweens.ActiveCount);
    }
}
