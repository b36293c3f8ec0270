namespace Kavrin.Fuzz;

/// <summary>One reader of the app: its real inputs, how they are mutated, and the call the app makes.</summary>
public sealed class FuzzTarget(
    string name,
    IReadOnlyList<byte[]> seeds,
    InputKind kind,
    Func<byte[], FuzzContext, FuzzOutcome> run,
    Func<Exception, bool> isRefusal)
{
    public string Name { get; } = name;

    public IReadOnlyList<byte[]> Seeds { get; } = seeds;

    public InputKind Kind { get; } = kind;

    public Func<byte[], FuzzContext, FuzzOutcome> Run { get; } = run;

    /// <summary>Whether an exception that escaped <see cref="Run"/> is the reader's documented refusal.</summary>
    public Func<Exception, bool> IsRefusal { get; } = isRefusal;
}
