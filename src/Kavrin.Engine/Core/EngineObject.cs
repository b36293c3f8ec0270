namespace Kavrin.Engine.Core;

/// <summary>
/// Base of everything that lives in a world. A destroyed object compares equal to null, so system
/// code can test a reference it kept with <c>== null</c>; use <c>is null</c> for a plain null test.
/// </summary>
public abstract class EngineObject
{
    internal bool DestroyedFlag;

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed => DestroyedFlag;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.DestroyedFlag;
        var bNull = b is null || b.DestroyedFlag;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or removes a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.DestroyedFlag)
        {
            return;
        }

        switch (target)
        {
            case GameObject go:
                go.World.Lifecycle.ScheduleDestroy(go);
                break;
            case Transform:
                // refused here, where the caller can see it, rather than in the end-of-frame flush
                throw new InvalidOperationException("A transform cannot be removed from its object; destroy the object instead");
            case Component c:
                c.GameObject.World.Lifecycle.ScheduleDestroy(c);
                break;
        }
    }

    /// <summary>Destroys at once; for teardown paths that cannot wait for the end of the frame.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.DestroyedFlag)
        {
            return;
        }

        switch (target)
        {
            case GameObject go:
                go.World.Lifecycle.DestroyNow(go);
                break;
            case Component c:
                c.GameObject.World.Lifecycle.DestroyNow(c);
                break;
        }
    }

    /// <summary>Moves a root object into the scene that survives every scene load.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        root.World.Scenes.MoveToPersistent(root);
    }
}
