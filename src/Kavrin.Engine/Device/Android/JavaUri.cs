namespace Kavrin.Engine.Device.Android;

/// <summary>A platform URI made from scheme, scheme-specific part and fragment.</summary>
public sealed class JavaUri : JavaObject
{
    internal JavaUri(JavaBridge bridge, string scheme, string schemeSpecificPart, string? fragment)
        : base(bridge)
    {
        Scheme = scheme;
        SchemeSpecificPart = schemeSpecificPart;
        Fragment = fragment;
    }

    public string Scheme { get; }

    public string SchemeSpecificPart { get; }

    public string? Fragment { get; }

    public override string ToString() => Fragment is null ? $"{Scheme}:{SchemeSpecificPart}" : $"{Scheme}:{SchemeSpecificPart}#{Fragment}";
}
