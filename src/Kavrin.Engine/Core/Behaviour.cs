using Kavrin.Engine.Routines;

namespace Kavrin.Engine.Core;

/// <summary>A component that can be switched on and off, updates every frame and hosts routines.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started;
    internal bool EnabledCalled;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool QueuedForStart;

    // an upper bound of the routines hosted here, so deactivating an object without routines skips the scan
    internal int RoutineCount;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;

            // a behaviour made but not yet added only keeps the flag; adding it applies it
            if (!DestroyedFlag && IsAttached)
            {
                // the registries first, so OnEnable and OnDisable already see the change
                World.Registries.Refresh(this);
                World.Lifecycle.RefreshEnabled(this);
            }
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !DestroyedFlag && GameObject.ActiveInHierarchy;

    /// <summary>Starts a routine hosted here; its first step runs before this call returns.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body) => World.Routines.Start(this, body);

    /// <summary>Stops a routine; it never runs another step. Stopping a finished routine does nothing.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }
}
