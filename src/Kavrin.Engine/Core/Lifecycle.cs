/*
 * Drives components through wake, enable, start, update, disable and destroy, with the progress
 * kept in flags on each component. A component enters through ComponentAdded or a tree activation,
 * Activate wakes it and Enable queues it, and RunStartStage then moves it into the update lists
 * that the two update stages walk. Disable takes it out of those lists again, and
 * FlushDestroyQueue performs queued destruction before closing up the gaps left behind. Callbacks
 * can call back into this class, so flags are set before a callback runs and checked again after
 * it, and collections are copied before they are walked. The flush shifts list slots, so it must
 * not run from inside an update stage.
 */
using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Core;

/// <summary>
/// Keeps the component lifecycle of one world: wakes and enables components, queues <c>Start</c>,
/// holds the update lists and performs deferred destruction. Changes made while a list is walked
/// take effect next frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    /// <summary>
    /// Filled only while a defer scope is open, and emptied when the outermost one ends.
    /// </summary>
    private readonly List<Component> _deferred = [];
    private readonly List<Behaviour> _startQueue = [];
    private readonly UpdateList _updaters = new(late: false);
    private readonly UpdateList _lateUpdaters = new(late: true);
    private readonly List<EngineObject> _destroyQueue = [];
    /// <summary>
    /// Number of open defer scopes; they may nest.
    /// </summary>
    private int _deferDepth;

    public Lifecycle(World world) => _world = world;

    /// <summary>
    /// Counts only behaviours in the Update list, so one that has just LateUpdate is not included.
    /// </summary>
    public int UpdatingCount => _updaters.Count;

    /// <summary>
    /// Holds back <c>Awake</c>/<c>OnEnable</c> of components added inside the scope until it ends,
    /// so a scene's components are injected before they wake.
    /// </summary>
    public DeferScope Defer()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    public void ComponentAdded(Component component)
    {
        if (_deferDepth > 0)
        {
            _deferred.Add(component);
            return;
        }

        // A component added to an inactive object stays asleep until ActivateTree reaches it.
        if (component.GameObject.ActiveInHierarchy)
        {
            Activate(component);
        }
    }

    public void RefreshEnabled(Behaviour behaviour)
    {
        // Before waking there is nothing to switch: Activate reads Enabled itself once Awake has
        // run.
        if (!behaviour.Awoken)
        {
            return;
        }

        if (behaviour.Enabled && behaviour.GameObject.ActiveInHierarchy)
        {
            Enable(behaviour);
        }
        else
        {
            Disable(behaviour);
        }
    }

    public void HierarchyActivationChanged(GameObject gameObject, bool active)
    {
        // The registries are refreshed before any callback runs. A root has no parent to hide it,
        // so the missing value counts as active.
        _world.Registries.RefreshTree(gameObject, gameObject.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (active)
        {
            ActivateTree(gameObject);
        }
        else
        {
            DeactivateTree(gameObject);
        }
    }

    public void ScheduleDestroy(EngineObject target)
    {
        // An object asked for twice before a flush is queued once; a repeat during the flush is
        // stopped by the DestroyedFlag check in DestroyNow.
        if (!_destroyQueue.Contains(target))
        {
            _destroyQueue.Add(target);
        }
    }

    public void RunStartStage()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        // Working from a copy means a behaviour enabled by some Start waits for the next call of
        // this stage.
        var batch = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var b in batch)
        {
            // Cleared even when the entry is skipped below, so a behaviour disabled before its
            // Start can be queued again when it is next enabled.
            b.QueuedForStart = false;
            if (b.DestroyedFlag || !b.EnabledCalled || b.Started)
            {
                continue;
            }

            // Set before the callback, so Start is not run again even if it throws. If Start turns
            // the behaviour off and on, Enable already lists it, and the second add below does
            // nothing because its slot is taken.
            b.Started = true;
            Guard(b, "Start", b.RunStart);
            if (b.EnabledCalled && !b.DestroyedFlag)
            {
                AddToUpdateLists(b);
            }
        }
    }

    public void RunUpdateStage() => _updaters.Run(this, static b => b.RunUpdate(), "Update");

    public void RunLateUpdateStage() => _lateUpdaters.Run(this, static b => b.RunLateUpdate(), "LateUpdate");

    public void FlushDestroyQueue()
    {
        // OnDestroy may destroy more objects; they go in the same flush
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case GameObject go:
                        DestroyNow(go);
                        break;
                    case Component c:
                        DestroyNow(c);
                        break;
                }
            }
        }

        // Done here, after all destruction, because compacting moves entries that a running walk
        // would still be indexing.
        _updaters.Compact();
        _lateUpdaters.Compact();
    }

    public void DestroyNow(GameObject gameObject)
    {
        if (gameObject.DestroyedFlag)
        {
            return;
        }

        // An active tree gets every OnDisable before the first OnDestroy. An inactive one was
        // already disabled when it was hidden.
        if (gameObject.ActiveInHierarchy)
        {
            _world.Registries.RefreshTree(gameObject, parentActive: false);
            DeactivateTree(gameObject);
        }

        DestroyTree(gameObject);
        // Read after the callbacks, so the object is detached from the parent it has now.
        var parent = gameObject.Transform.Parent;
        if (parent is null)
        {
            _world.Scenes.DetachRoot(gameObject);
        }
        else
        {
            parent.RemoveChildOnDestroy(gameObject.Transform);
        }
    }

    public void DestroyNow(Component component)
    {
        if (component.DestroyedFlag)
        {
            return;
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be removed from its object; destroy the object instead");
        }

        // Leaves the registries first, so it is already out of them while its OnDisable and
        // OnDestroy run.
        _world.Registries.Leave(component);
        if (component is Behaviour b)
        {
            Disable(b);
            _world.Routines.StopAll(b);
        }

        // A component that never woke gets no OnDestroy.
        if (component.Awoken)
        {
            Guard(component, "OnDestroy", component.RunOnDestroy);
        }

        // again: its own OnDisable or OnDestroy may have switched it back on
        component.DestroyedFlag = true;
        _world.Registries.Leave(component);
        component.GameObject.RemoveComponent(component);
    }

    /// <summary>Every enabled behaviour of the loaded scenes hears that the app went to the background or came back.</summary>
    public void NotifyPause(IEnumerable<GameObject> roots, bool paused)
    {
        // All roots are gathered before the first callback, which may change the hierarchy.
        // EnabledCalled is then read just before each call, so a behaviour switched off by an
        // earlier handler is skipped.
        var behaviours = new List<Behaviour>();
        foreach (var root in roots)
        {
            behaviours.AddRange(root.GetComponentsInChildren<Behaviour>());
        }

        foreach (var b in behaviours)
        {
            if (b.EnabledCalled)
            {
                Guard(b, "OnApplicationPause", () => b.RunOnApplicationPause(paused));
            }
        }
    }

    /// <summary>
    /// A throwing callback is logged and goes no further, so the caller carries on with its
    /// remaining steps and components.
    /// </summary>
    public void Guard(Component component, string stage, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            _world.Logger.Exception(e, $"in {component.GetType().Name}.{stage} on \"{SafeName(component)}\"");
        }
    }

    // for what runs whenever an object is shown or hidden: a static step makes no delegate each time
    private void Guard(Behaviour behaviour, string stage, Action<Behaviour> step)
    {
        try
        {
            step(behaviour);
        }
        catch (Exception e)
        {
            _world.Logger.Exception(e, $"in {behaviour.GetType().Name}.{stage} on \"{SafeName(behaviour)}\"");
        }
    }

    private static string SafeName(Component component)
    {
        try
        {
            // Reading the object or its name can throw; catching that here keeps the logging of
            // the first exception from failing too.
            return component.GameObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private void EndDefer()
    {
        // With two nested scopes the depth goes 2, 1, 0 and only the last step releases the batch.
        // Each Defer needs exactly one Dispose, as the scope does not remember having ended.
        if (--_deferDepth > 0)
        {
            return;
        }

        var batch = _deferred.ToArray();
        _deferred.Clear();
        foreach (var c in batch)
        {
            // The component may have been destroyed or hidden since it was added; a hidden one
            // wakes later through ActivateTree.
            if (!c.DestroyedFlag && c.GameObject.ActiveInHierarchy)
            {
                Activate(c);
            }
        }
    }

    private void Activate(Component component)
    {
        if (!component.Awoken)
        {
            // Set before Awake, so a nested activation cannot wake it twice.
            component.Awoken = true;
            Guard(component, "Awake", component.RunAwake);
        }

        // Checked after Awake, which may have disabled, destroyed or hidden the component.
        if (component is Behaviour b && b.Enabled && !b.DestroyedFlag && b.GameObject.ActiveInHierarchy)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        if (b.EnabledCalled)
        {
            return;
        }

        // Set before OnEnable, so a nested Enable returns at once and a nested Disable still runs
        // OnDisable. The check after the callback catches that second case.
        b.EnabledCalled = true;
        Guard(b, "OnEnable", static x => x.RunOnEnable());
        if (!b.EnabledCalled || b.DestroyedFlag)
        {
            return;
        }

        if (!b.Started)
        {
            // Disabling leaves the queue entry in place, so off and on again before Start must not
            // add a second one.
            if (!b.QueuedForStart)
            {
                b.QueuedForStart = true;
                _startQueue.Add(b);
            }
        }
        else
        {
            AddToUpdateLists(b);
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.EnabledCalled)
        {
            return;
        }

        // The flag and both list slots are cleared before OnDisable, so the behaviour stops
        // updating even if the callback throws.
        b.EnabledCalled = false;
        _updaters.Remove(b, ref b.UpdateSlot);
        _lateUpdaters.Remove(b, ref b.LateUpdateSlot);
        Guard(b, "OnDisable", static x => x.RunOnDisable());
    }

    private void AddToUpdateLists(Behaviour b)
    {
        var hooks = BehaviourHooks.Of(b.GetType());
        if (hooks.HasUpdate)
        {
            _updaters.Add(b, ref b.UpdateSlot);
        }

        if (hooks.HasLateUpdate)
        {
            _lateUpdaters.Add(b, ref b.LateUpdateSlot);
        }
    }

    private void ActivateTree(GameObject gameObject)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        var components = Copy(gameObject.Components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                var c = components[i];
                // Components still held by an open scope are left for EndDefer. The active state
                // is read each time because an earlier callback may have hidden the object.
                if (!_deferred.Contains(c) && !c.DestroyedFlag && gameObject.ActiveInHierarchy)
                {
                    Activate(c);
                }
            }
        }
        finally
        {
            Return(components, componentCount);
        }

        var children = Copy(gameObject.Transform.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                ActivateTree(children[i].GameObject);
            }
        }
        finally
        {
            Return(children, childCount);
        }
    }

    private void DeactivateTree(GameObject gameObject)
    {
        var components = Copy(gameObject.Components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                if (components[i] is Behaviour b)
                {
                    Disable(b);
                    _world.Routines.StopAll(b);
                }
            }
        }
        finally
        {
            Return(components, componentCount);
        }

        var children = Copy(gameObject.Transform.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                // A child switched off by itself was disabled earlier. ActiveInHierarchy would not
                // do here, as it may already be false for the whole tree.
                if (children[i].GameObject.ActiveSelf)
                {
                    DeactivateTree(children[i].GameObject);
                }
            }
        }
        finally
        {
            Return(children, childCount);
        }
    }

    // a copy of the list as it stands, since callbacks may change it; pooled, as showing and hiding
    // objects (undo and redo do so for every piece) should not allocate each time
    private static T[] Copy<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        // The rented array can be longer than asked for, so callers must loop to count and not to
        // its Length.
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
        {
            copy[i] = list[i];
        }

        return copy;
    }

    private static void Return<T>(T[] copy, int count)
    {
        // Drops the references, so the pool does not keep destroyed objects alive.
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    /// <summary>
    /// Children go before their parent's own components. OnDisable is not called here: DestroyNow
    /// has already deactivated the tree.
    /// </summary>
    private void DestroyTree(GameObject gameObject)
    {
        foreach (var child in gameObject.Transform.Children.ToArray())
        {
            DestroyTree(child.GameObject);
        }

        foreach (var c in gameObject.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                // Also covers the inactive branches that DeactivateTree passed over.
                _world.Routines.StopAll(b);
            }

            if (c.Awoken && c is not Transform)
            {
                Guard(c, "OnDestroy", c.RunOnDestroy);
            }

            c.DestroyedFlag = true;
            _world.Registries.Leave(c);
        }

        gameObject.DestroyedFlag = true;
    }

    internal readonly struct DeferScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndDefer();
    }

    /// <summary>
    /// An ordered list with holes: removal leaves a gap so walking it stays safe, and entries added
    /// during a walk run from the next frame.
    /// </summary>
    private sealed class UpdateList(bool late)
    {
        private readonly List<Behaviour?> _items = [];
        private int _holes;

        public int Count => _items.Count - _holes;

        /// <summary>
        /// The slot is the behaviour's own index in this list, negative when absent. Callers must
        /// pass the field that matches the list, the same one SetSlot writes.
        /// </summary>
        public void Add(Behaviour b, ref int slot)
        {
            if (slot >= 0)
            {
                return;
            }

            slot = _items.Count;
            _items.Add(b);
        }

        public void Remove(Behaviour b, ref int slot)
        {
            if (slot < 0)
            {
                return;
            }

            // A gap keeps other slots valid and takes effect at once: a behaviour removed before
            // the walk reaches it is not stepped.
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Run(Lifecycle owner, Action<Behaviour> step, string stage)
        {
            // Fixed up front, so entries appended by a step lie beyond the end of this walk.
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _items[i];
                if (b is null)
                {
                    continue;
                }

                try
                {
                    step(b);
                }
                catch (Exception e)
                {
                    owner._world.Logger.Exception(e, $"in {b.GetType().Name}.{stage} on \"{SafeName(b)}\"");
                }
            }
        }

        public void Compact()
        {
            // Small numbers of gaps are tolerated. With 10 entries the integer division gives 2,
            // so one gap stays and two trigger compaction; below 4 entries it gives 0 and any gap
            // does.
            if (_holes == 0 || _holes < _items.Count / 4)
            {
                return;
            }

            // Keeps the order: A, gap, B becomes A, B, with B's slot changed from 2 to 1 and the
            // one leftover entry cut off.
            var write = 0;
            for (var read = 0; read < _items.Count; read++)
            {
                var b = _items[read];
                if (b is null)
                {
                    continue;
                }

                _items[write] = b;
                SetSlot(b, write);
                write++;
            }

            _items.RemoveRange(write, _items.Count - write);
            _holes = 0;
        }

        private void SetSlot(Behaviour b, int index)
        {
            if (late)
            {
                b.LateUpdateSlot = index;
            }
            else
            {
                b.UpdateSlot = index;
            }
        }
    }
}
