using Raylib_cs;
using EngineTexture2D = Kavrin.Engine.Rendering.Texture2D;

namespace Kavrin.Raylib;

/// <summary>Copies drawn pixels back into engine textures (bottom row first).</summary>
internal static unsafe class FrameReadback
{
    /// <summary>The current contents of the screen's back buffer: call after drawing and before the swap.</summary>
    public static EngineTexture2D ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            // the screen read comes top row first
            return ToTexture(image, flip: true, "Screen capture");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixels of a GPU texture, which GL keeps bottom row first already.</summary>
    public static EngineTexture2D ReadTexture(GpuTexture texture)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(texture.AsRaylib);
        try
        {
            return ToTexture(image, flip: false, "Readback");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static EngineTexture2D ToTexture(Image image, bool flip, string name)
    {
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidOperationException("Nothing was read back from the GPU");
        }

        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        }

        var texture = new EngineTexture2D(image.Width, image.Height, name);
        var stride = image.Width * 4;
        var source = new ReadOnlySpan<byte>(image.Data, stride * image.Height);
        var pixels = texture.GetRawData();
        for (var y = 0; y < image.Height; y++)
        {
            var from = flip ? image.Height - 1 - y : y;
            source.Slice(from * stride, stride).CopyTo(pixels.AsSpan(y * stride, stride));
        }

        texture.Apply();
        return texture;
    }
}
