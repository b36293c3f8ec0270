using System.Runtime.CompilerServices;

namespace Kavrin.Engine.UI;

/// <summary>
/// The text measurer each world uses. Kept beside the world rather than in it, so the world knows
/// nothing of fonts; a world that was given none uses the approximate one.
/// </summary>
public static class TextMeasurer
{
    private static readonly ConditionalWeakTable<World, ITextMeasurer> ByWorld = new();

    public static ITextMeasurer Default { get; } = new ApproximateTextMeasurer();

    public static ITextMeasurer Get(World world) => ByWorld.TryGetValue(world, out var measurer) ? measurer : Default;

    /// <summary>Plugs in a measurer for one world; null goes back to the approximate one.</summary>
    public static void Set(World world, ITextMeasurer? measurer)
    {
        if (measurer is null)
        {
            ByWorld.Remove(world);
        }
        else
        {
            ByWorld.AddOrUpdate(world, measurer);
        }
    }
}
