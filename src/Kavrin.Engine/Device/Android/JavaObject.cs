namespace Kavrin.Engine.Device.Android;

/// <summary>A reference to a platform-side object; it must be disposed, also on failure paths.</summary>
public abstract class JavaObject : IDisposable
{
    protected JavaObject(JavaBridge bridge)
    {
        Bridge = bridge;
        bridge.Track(this);
    }

    public bool IsReleased { get; private set; }

    protected JavaBridge Bridge { get; }

    public void Dispose()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        Bridge.Release(this);
        GC.SuppressFinalize(this);
    }

    protected void ThrowIfReleased()
    {
        if (IsReleased)
        {
            throw new JavaException($"{GetType().Name} was used after its reference was released");
        }
    }
}
