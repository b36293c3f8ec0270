namespace Kavrin.Engine.UI;

/// <summary>
/// The approximate measurer every world starts with, and forwards to the measurer a world holds
/// (<see cref="World.TextMeasurer"/>).
/// </summary>
public static class TextMeasurer
{
    public static ITextMeasurer Default { get; } = new ApproximateTextMeasurer();

    public static ITextMeasurer Get(World world) => world.TextMeasurer;

    /// <summary>Plugs in a measurer for one world; null goes back to the approximate one.</summary>
    public static void Set(World world, ITextMeasurer? measurer) => world.TextMeasurer = measurer;
}
