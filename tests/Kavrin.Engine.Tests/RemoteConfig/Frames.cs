/*
 * Lets a test wait for asynchronous work by stepping the app's frames itself, bounded by real time
 * because servers and timeouts do not advance with frames.
 */
using System.Diagnostics;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.RemoteConfig;

internal static class Frames
{
    /// <summary>Steps frames until <paramref name="done"/> holds; fails after a generous bound of real time.</summary>
    public static void StepUntil(this HeadlessApp app, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before each step, so no frame runs if it already holds.
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"{what} did not happen within 30 s of stepping frames");
            app.Step();
        }
    }

    public static void StepUntilDone(this HeadlessApp app, Task task) => app.StepUntil(() => task.IsCompleted, "the task's end");

    public static T ResultAfterFrames<T>(this HeadlessApp app, Task<T> task)
    {
        app.StepUntilDone(task);
        // The task has ended here, so this does not block; a failed task throws
        // AggregateException.
        return task.Result;
    }
}
