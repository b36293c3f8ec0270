using System.Runtime.CompilerServices;
using Kavrin.Engine;
using Tools;

namespace Module1;

/// <summary>
/// How many cards of a world use each preview address. The loader keeps one hold per address for everyone,
/// so a card that gives its preview up hands it back only when no other card asked for the same address.
/// </summary>
internal static class PreviewHolds
{
    private static readonly ConditionalWeakTable<World, Dictionary<string, int>> Counts = new();

    /// <summary>A card asks for the preview at <paramref name="address"/>.</summary>
    public static void Take(World world, string address)
    {
        var counts = Counts.GetOrCreateValue(world);
        counts[address] = counts.GetValueOrDefault(address) + 1;
    }

    /// <summary>A card is done with it; the last one releases it.</summary>
    public static void Give(World world, string address)
    {
        var counts = Counts.GetOrCreateValue(world);
        var left = counts.GetValueOrDefault(address) - 1;
        if (left > 0)
        {
            counts[address] = left;
            return;
        }

        counts.Remove(address);
        AddressablesLoader.ReleaseTexture(world, address);
    }
}
