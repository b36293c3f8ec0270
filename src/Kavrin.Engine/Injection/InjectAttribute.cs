namespace Kavrin.Engine.Injection;

/// <summary>Marks a field or property that the container fills, or the constructor it uses.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Constructor)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When set, a missing binding leaves the member as it is instead of failing.</summary>
    public bool Optional { get; set; }
}
