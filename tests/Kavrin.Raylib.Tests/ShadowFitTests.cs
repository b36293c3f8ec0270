/*
 * Checks the light-space projection that ShadowFit.Fit builds around shadow casters and receivers.
 * Tests pass bounds and a map resolution, then push world points through the returned matrix and
 * look at where they land in normalised coordinates. Fit returns null when nothing casts, so tests
 * that expect a map unwrap the result with Value.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Raylib;

namespace Kavrin.Raylib.Tests;

public sealed class ShadowFitTests
{
    private static readonly Quaternion Sun = EulerAngles.ToQuaternion(50f, 120f, 0f);

    [Fact]
    public void Every_caster_corner_lands_inside_the_map_and_its_depth_range()
    {
        Bounds[] casters = [new(new Vector3(0, 0.5f, 0), Vector3.One), new(new Vector3(2, 1, -1), new Vector3(0.5f, 2f, 0.5f))];

        var fit = ShadowFit.Fit(Sun, casters, [], 1024)!.Value;

        foreach (var corner in casters.SelectMany(Corners))
        {
            var clip = Vector4.Transform(new Vector4(corner, 1f), fit.ViewProjection);
            // The divide by W gives normalised coordinates; the map covers -1 to 1 on each axis,
            // depth included.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Assert.InRange(ndc.X, -1f, 1f);
            Assert.InRange(ndc.Y, -1f, 1f);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Fact]
    public void A_receiver_below_the_casters_is_inside_the_depth_range_and_nearer_casters_come_first()
    {
        var caster = new Bounds(new Vector3(0, 1.5f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var floor = new Bounds(new Vector3(0, -0.01f, 0), new Vector3(10f, 0.02f, 10f));

        var fit = ShadowFit.Fit(Sun, [caster], [floor], 1024)!.Value;

        // the floor right under the caster is farther from the light, and still on the map
        var casterDepth = Depth(fit, caster.Center);
        var floorDepth = Depth(fit, new Vector3(0, 0, 0));
        Assert.True(floorDepth > casterDepth);
        Assert.InRange(floorDepth, -1f, 1f);
    }

    [Fact]
    public void Nothing_casting_means_no_map_and_the_texel_size_follows_the_resolution()
    {
        // A receiver alone is not enough to get a map.
        Assert.Null(ShadowFit.Fit(Sun, [], [new Bounds(Vector3.Zero, Vector3.One)], 1024));

        Bounds[] casters = [new(Vector3.Zero, new Vector3(4f, 4f, 4f))];
        var coarse = ShadowFit.Fit(Sun, casters, [], 512)!.Value;
        var fine = ShadowFit.Fit(Sun, casters, [], 2048)!.Value;

        // 2048 is four times 512 over the same casters, so one texel covers a quarter of the
        // width.
        Assert.Equal(coarse.WorldPerTexelX / 4f, fine.WorldPerTexelX, 1e-5f);
    }

    /// <summary>
    /// Depth of a world point as the shadow map would hold it; a larger value is farther from the
    /// light.
    /// </summary>
    private static float Depth(ShadowFit.Result fit, Vector3 point)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), fit.ViewProjection);
        return clip.Z / clip.W;
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max for X, Y and Z, so 0 to 7 visits each
            // corner once. For example 5 (binary 101) takes the largest X, the smallest Y and the
            // largest Z.
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
        }
    }
}
