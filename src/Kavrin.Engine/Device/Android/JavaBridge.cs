namespace Kavrin.Engine.Device.Android;

/// <summary>
/// The desktop side of the bridge to the phone's platform: it hands out references (and counts the
/// ones not yet released) and routes started intents to handlers that the app registers, such as the
/// in-app application-details page.
/// </summary>
public sealed class JavaBridge
{
    private readonly Dictionary<string, Func<JavaIntent, bool>> _handlers = new(StringComparer.Ordinal);
    private readonly HashSet<JavaObject> _live = [];

    public JavaBridge(string packageName) => PackageName = packageName;

    public string PackageName { get; }

    /// <summary>References handed out and not yet released.</summary>
    public int LiveReferences => _live.Count;

    /// <summary>Makes the next call of <paramref name="method"/> fail, to exercise failure paths.</summary>
    public string? FailNext { get; set; }

    public JavaActivity CurrentActivity()
    {
        FailIfAsked("currentActivity");
        return new JavaActivity(this);
    }

    public JavaUri UriFromParts(string scheme, string schemeSpecificPart, string? fragment)
    {
        FailIfAsked("fromParts");
        return new JavaUri(this, scheme, schemeSpecificPart, fragment);
    }

    public JavaIntent NewIntent(string action, JavaUri? data)
    {
        FailIfAsked("Intent");
        return new JavaIntent(this, action, data);
    }

    /// <summary>Handles intents with this action; the handler returns false when it cannot serve one.</summary>
    public void RegisterActivity(string action, Func<JavaIntent, bool> handler) => _handlers[action] = handler;

    internal void Start(JavaIntent intent)
    {
        FailIfAsked("startActivity");
        if (!_handlers.TryGetValue(intent.Action, out var handler) || !handler(intent))
        {
            throw new JavaException($"No activity found to handle {intent}");
        }
    }

    internal void Track(JavaObject reference) => _live.Add(reference);

    internal void Release(JavaObject reference) => _live.Remove(reference);

    private void FailIfAsked(string method)
    {
        if (FailNext == method)
        {
            FailNext = null;
            throw new JavaException($"{method} failed");
        }
    }
}
