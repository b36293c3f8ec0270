namespace Kavrin.Fuzz;

/// <summary>Which structure-aware mutations fit an input besides the byte-level ones.</summary>
public enum InputKind
{
    Text,
    Json,
    Glb,
    Png,
    Room,
}
