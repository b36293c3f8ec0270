namespace Kavrin.Engine.Device.Android;

/// <summary>The app's current activity.</summary>
public sealed class JavaActivity : JavaObject
{
    internal JavaActivity(JavaBridge bridge)
        : base(bridge)
    {
    }

    public string GetPackageName()
    {
        ThrowIfReleased();
        return Bridge.PackageName;
    }

    public void StartActivity(JavaIntent intent)
    {
        ThrowIfReleased();
        if (intent.IsReleased)
        {
            throw new JavaException("The intent's reference was released before it was started");
        }

        Bridge.Start(intent);
    }
}
