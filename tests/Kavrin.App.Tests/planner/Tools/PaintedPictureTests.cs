/*
 * Checks that a PaintedPicture runs its paint callback a single time and hands out a separate
 * texture from each ToTexture call, so drawing on one reaches neither the stored picture nor its
 * other textures.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Tools;

namespace Kavrin.App.Tests.Planner.ToolsTests;

public sealed class PaintedPictureTests
{
    [Fact]
    public void The_picture_is_painted_once_however_many_threads_ask_and_textures_are_made()
    {
        var paints = 0;
        var picture = new PaintedPicture("Checks", 4, 2, texture =>
        {
            // Counted with Interlocked because a broken guard would run this on several threads at
            // once, where a plain increment could lose a count and hide the repeat.
            Interlocked.Increment(ref paints);
            texture.SetPixel(1, 0, new Color(1f, 0f, 0f));
        });

        Parallel.For(0, 8, _ => picture.Paint());
        var first = picture.ToTexture();
        var second = picture.ToTexture();

        Assert.Equal(1, paints);
        Assert.Equal(("Checks", 4, 2), (first.Name, first.Width, first.Height));
        Assert.Equal(new Color(1f, 0f, 0f), first.GetPixel(1, 0));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), first.GetPixel(0, 0));
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Drawing_on_one_texture_changes_neither_the_picture_nor_the_other_textures()
    {
        var picture = new PaintedPicture("Plain", 2, 2, texture => texture.SetPixel(0, 0, Color.White));
        var changed = picture.ToTexture();
        var kept = picture.ToTexture();

        changed.SetPixel(0, 0, new Color(0f, 0f, 1f));

        Assert.Equal(Color.White, kept.GetPixel(0, 0));
        // A texture made after the change shows that the picture's own pixels were not touched.
        Assert.Equal(Color.White, picture.ToTexture().GetPixel(0, 0));
    }
}
