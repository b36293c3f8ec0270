/*
 * Plain record of one binding's settings: the contracts are fixed at construction, the rest can be
 * set later, and nothing here creates or checks an instance.
 */
namespace Kavrin.Engine.Injection;

/// <summary>One binding statement: the contracts it serves and how its instance is made.</summary>
internal sealed class Binding(Type[] contracts, Type concreteType)
{
    public Type[] Contracts { get; } = contracts;

    public Type ConcreteType { get; set; } = concreteType;

    public BindingSource Source { get; set; } = BindingSource.New;

    public object? Instance { get; set; }

    public string? ObjectName { get; set; }

    public string? ResourcePath { get; set; }

    public Func<Container, object>? Method { get; set; }

    public object[] Arguments { get; set; } = [];

    public bool IsSingle { get; set; }

    public bool IsEager { get; set; }

    public object? SingleInstance { get; set; }

    /// <summary>
    /// Compares exact types, so a contract's base types or implementers do not match unless listed.
    /// </summary>
    public bool Serves(Type contract) => Array.IndexOf(Contracts, contract) >= 0;
}
