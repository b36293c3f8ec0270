using System.Collections.Concurrent;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// The room's painted textures for one seed, painted once on a worker thread and kept: painting takes
/// tens of milliseconds, too long for the frame that builds the room. Each build gets its own copies.
/// </summary>
internal static class RoomPaint
{
    /// <summary>The sofa fabric is painted this much darker and brightened again by its material, which carries its seeded tint.</summary>
    public const float SofaFabricScale = 1.1f;

    private static readonly ConcurrentDictionary<ulong, Lazy<Task<Texture2D[]>>> Painted = new();

    /// <summary>Starts painting for a room seed (from <see cref="SeededRandom.FromSeed"/>) unless it is painted or under way.</summary>
    public static Task Start(ulong seed) => Get(seed);

    /// <summary>The pictures for <paramref name="seed"/>, indexed by <see cref="RoomPicture"/>, waiting for the painting if it is under way (or painting here if it never started).</summary>
    public static Texture2D[] Take(ulong seed)
    {
        var painted = Get(seed).GetAwaiter().GetResult();
        var copies = new Texture2D[painted.Length];
        for (var i = 0; i < painted.Length; i++)
        {
            var source = painted[i];
            copies[i] = new Texture2D(source.Width, source.Height, source.Name) { WrapMode = source.WrapMode };
            copies[i].LoadRawData(source.GetRawData());
        }

        return copies;
    }

    private static Task<Texture2D[]> Get(ulong seed) =>
        Painted.GetOrAdd(seed, s => new Lazy<Task<Texture2D[]>>(() => Task.Run(() => PaintAll(s)))).Value;

    private static Texture2D[] PaintAll(ulong seed)
    {
        ulong Sub(ulong salt) => SeededRandom.Combine(seed, salt);
        var fabric = 1f / SofaFabricScale;
        Func<Texture2D>[] recipes =
        [
            () => RoomTextures.Wood(Sub(1)),
            () => RoomTextures.Wallpaper(Sub(2)),
            () => RoomTextures.Plaster(Sub(3), new Color(0.9f, 0.86f, 0.78f)),
            () => RoomTextures.Plaster(Sub(4), new Color(0.78f, 0.82f, 0.84f)),
            () => RoomTextures.Rug(Sub(5)),
            () => RoomTextures.Fabric(Sub(6), new Color(0.55f, 0.6f, 0.68f)),
            () => RoomTextures.Wood(Sub(7), 128, 3),
            () => RoomTextures.Fabric(Sub(8), new Color(fabric, fabric, fabric)),
            () => RoomTextures.Wood(Sub(9), 128, 4),
        ];

        // each picture on its own worker, so a build that has to wait for them waits for the largest only
        var pictures = new Texture2D[recipes.Length];
        Parallel.For(0, recipes.Length, i => pictures[i] = recipes[i]());
        return pictures;
    }
}
