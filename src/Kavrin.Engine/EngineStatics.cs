namespace Kavrin.Engine;

/// <summary>
/// Puts the engine's process-wide state that a run leaves behind back as a fresh process has it, for hosts
/// that start several runs in one process (the tests). Call it between runs, with no world running.
/// </summary>
public static class EngineStatics
{
    public static void Reset() => Promises.Promise.ResetStatics();
}
