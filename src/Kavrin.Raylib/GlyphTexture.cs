using Raylib_cs;

namespace Kavrin.Raylib;

/// <summary>Puts a glyph atlas on the GPU as one coverage channel read back as white with that coverage for alpha, so the draw colour tints it.</summary>
internal static class GlyphTexture
{
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>An empty texture the atlas's size, filtered bilinearly. Needs the window's GL context (main thread).</summary>
    public static unsafe uint Create(GlyphAtlas atlas)
    {
        var id = Rlgl.LoadTexture(null, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.EnableTexture(id);
        GlNative.TexParameter(SwizzleR, One);
        GlNative.TexParameter(SwizzleG, One);
        GlNative.TexParameter(SwizzleB, One);
        GlNative.TexParameter(SwizzleA, Red);
        Rlgl.DisableTexture();
        return id;
    }

    /// <summary>Copies rows <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of the atlas's pixels into its texture.</summary>
    public static unsafe void WriteRows(GlyphAtlas atlas, int first, int count)
    {
        var pixels = atlas.Pixels ?? throw new InvalidOperationException("The atlas's pixels were released before its upload finished");
        fixed (byte* data = pixels)
        {
            Rlgl.UpdateTexture(atlas.TextureId, 0, first, atlas.Width, count, PixelFormat.UncompressedGrayscale, data + (long)first * atlas.Width);
        }
    }

    public static void Unload(uint id) => Rlgl.UnloadTexture(id);
}
