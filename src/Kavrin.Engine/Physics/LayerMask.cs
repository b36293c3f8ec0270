namespace Kavrin.Engine.Physics;

/// <summary>
/// Bit masks over the 32 object layers (bit n stands for layer n) and the process-wide layer names:
/// the built-in 0 "Default", 2 "Ignore Raycast" (never hit by rays or casts), 5 "UI", and those the
/// system itself declares for every world. Names one world makes up at run time go in its
/// <see cref="World.Layers"/>.
/// </summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;
    public const int UILayer = 5;

    /// <summary>The first index <see cref="Register"/> hands out; lower ones are kept for the engine.</summary>
    public const int FirstUserLayer = 8;

    internal static readonly LayerRegistry Names = new();

    public static int GetMask(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var mask = 0;
        foreach (var layer in layers)
        {
            CheckLayer(layer);
            mask |= 1 << layer;
        }

        return mask;
    }

    public static bool Contains(int mask, int layer)
    {
        CheckLayer(layer);
        return (mask & (1 << layer)) != 0;
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Names.NameToLayer(name);

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) => Names.LayerToName(layer);

    /// <summary>The process-wide layer named <paramref name="name"/>, naming a free one first if needed; the same name always gives the same layer.</summary>
    public static int Register(string name) => Names.Register(name);

    internal static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is an index from 0 to 31");
        }
    }
}
