namespace Kavrin.App.Tests.Planner.Export;

/// <summary>A fact that needs node for the glTF validator; skipped, saying so, where node is missing.</summary>
public sealed class GltfValidatorFactAttribute : FactAttribute
{
    public GltfValidatorFactAttribute()
    {
        if (!GltfValidator.Available)
        {
            Skip = GltfValidator.NoNode;
        }
    }
}
