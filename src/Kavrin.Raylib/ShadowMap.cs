using Raylib_cs;

namespace Kavrin.Raylib;

/// <summary>
/// The directional light's depth as seen from the light, in a depth texture sampled with hardware
/// comparison (each lookup is already a 2x2 filtered test).
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private uint _framebuffer;
    private uint _colour;

    public ShadowMap(int resolution)
    {
        Resolution = resolution;
        _framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_framebuffer);
        DepthTexture = Rlgl.LoadTextureDepth(resolution, resolution, false);
        // a colour attachment keeps the framebuffer complete on drivers that want one
        unsafe
        {
            _colour = Rlgl.LoadTexture(null, resolution, resolution, PixelFormat.UncompressedGrayscale, 1);
        }

        Rlgl.FramebufferAttach(_framebuffer, _colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer))
        {
            Rlgl.DisableFramebuffer();
            throw new InvalidOperationException("The shadow map framebuffer is incomplete");
        }

        Rlgl.DisableFramebuffer();
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);

        // the calls above unbind when done, so bind again for the ones the library lacks
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(DepthTexture);
        GlNative.TexParameter(GlNative.TextureCompareMode, GlNative.CompareRefToTexture);
        GlNative.TexParameter(GlNative.TextureCompareFunc, GlNative.Lequal);
        Rlgl.DisableTexture();
    }

    public int Resolution { get; }

    public uint DepthTexture { get; private set; }

    /// <summary>Binds the map as the target and clears its depth; <see cref="End"/> goes back to the camera's target.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Resolution, Resolution);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
    }

    public void End(uint restoreFramebuffer, int width, int height)
    {
        if (restoreFramebuffer == 0)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(restoreFramebuffer);
        }

        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose()
    {
        if (_framebuffer != 0)
        {
            // unloading the framebuffer frees its depth attachment but not the colour one
            Rlgl.UnloadTexture(_colour);
            Rlgl.UnloadFramebuffer(_framebuffer);
            _framebuffer = 0;
            DepthTexture = 0;
            _colour = 0;
        }
    }
}
