namespace Kavrin.Fuzz;

/// <summary>What a reader made of one input, when it returned at all.</summary>
public enum FuzzOutcome
{
    Accepted,

    /// <summary>Turned down the way the reader documents: its own exception type, or a logged error and a fallback.</summary>
    Refused,
}
