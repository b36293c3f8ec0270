using Kavrin.Engine.Rendering;
using Raylib_cs;
using EngineTexture2D = Kavrin.Engine.Rendering.Texture2D;

namespace Kavrin.Raylib;

/// <summary>
/// A texture on the GPU: an uploaded <see cref="EngineTexture2D"/>, or the framebuffer and colour
/// texture of a <see cref="RenderTexture"/>. Either way row 0 is the bottom row, as GL keeps it.
/// </summary>
internal sealed unsafe class GpuTexture
{
    private GpuTexture(uint id, int width, int height, int version, RenderTexture2D? target)
    {
        Id = id;
        Width = width;
        Height = height;
        Version = version;
        Target = target;
    }

    public uint Id { get; private set; }

    public int Width { get; }

    public int Height { get; }

    public int Version { get; private set; }

    /// <summary>Set for render targets: the framebuffer to draw into.</summary>
    public RenderTexture2D? Target { get; private set; }

    /// <summary>How much of a render target's width and height its last picture covers (from its bottom-left corner): less while the view moved.</summary>
    public float ContentScale { get; set; } = 1f;

    /// <summary>As the drawing library's texture value, for its 2D calls.</summary>
    public Raylib_cs.Texture2D AsRaylib => new() { Id = Id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Whether the texture's GPU copy is there and up to date, so using it uploads nothing.</summary>
    public static bool IsCurrent(Texture texture) => texture.GpuHandle is GpuTexture current && current.Id != 0 && current.Version == texture.Version;

    /// <summary>The GPU copy of any texture, uploading or reallocating when it changed.</summary>
    public static GpuTexture Get(Texture texture, GpuResources resources) => texture switch
    {
        EngineTexture2D t => Get(t, resources),
        RenderTexture r => Get(r, resources),
        _ => throw new NotSupportedException($"No GPU form for {texture.GetType().Name}"),
    };

    public static GpuTexture Get(EngineTexture2D texture, GpuResources resources)
    {
        if (texture.GpuHandle is GpuTexture current && current.Id != 0)
        {
            if (current.Version == texture.Version)
            {
                return current;
            }

            if (current.Width == texture.Width && current.Height == texture.Height)
            {
                // same size: replace the pixels in place
                fixed (byte* p = texture.GetRawData())
                {
                    Rlgl.UpdateTexture(current.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
                }

                current.Version = texture.Version;
                current.ApplySampling(texture, regenerateMipmaps: true);
                return current;
            }

            current.Release();
        }

        uint id;
        var mipmapped = texture.FilterMode != FilterMode.Point && texture.Width > 1 && texture.Height > 1;
        var levels = 1;
        var pixels = mipmapped ? MipChain.Build(texture.GetRawData(), texture.Width, texture.Height, out levels) : texture.GetRawData();
        fixed (byte* p = pixels)
        {
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, levels);
        }

        var uploaded = new GpuTexture(id, texture.Width, texture.Height, texture.Version, null);
        uploaded.ApplySampling(texture, regenerateMipmaps: false, mipmapped: levels > 1);
        texture.GpuHandle = uploaded;
        resources.Track(texture, uploaded, uploaded.Release);
        return uploaded;
    }

    public static GpuTexture Get(RenderTexture texture, GpuResources resources)
    {
        if (texture.GpuHandle is GpuTexture current && current.Id != 0)
        {
            if (current.Version == texture.Version)
            {
                return current;
            }

            current.Release();
        }

        var target = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height);
        var made = new GpuTexture(target.Texture.Id, texture.Width, texture.Height, texture.Version, target);
        made.ApplySampling(texture, regenerateMipmaps: false);
        texture.GpuHandle = made;
        resources.Track(texture, made, made.Release);
        return made;
    }

    /// <summary>A small texture the GPU owns alone (defaults such as plain white).</summary>
    public static GpuTexture Solid(byte r, byte g, byte b, byte a)
    {
        var pixels = stackalloc byte[4 * 4 * 4];
        for (var i = 0; i < 64; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }

        return new GpuTexture(Rlgl.LoadTexture(pixels, 4, 4, PixelFormat.UncompressedR8G8B8A8, 1), 4, 4, 0, null);
    }

    public void Release()
    {
        if (Target is { } target)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            Target = null;
        }
        else if (Id != 0)
        {
            Rlgl.UnloadTexture(Id);
        }

        Id = 0;
    }

    private void ApplySampling(Texture texture, bool regenerateMipmaps, bool mipmapped = false)
    {
        var wrap = texture.WrapMode == TextureWrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_T, wrap);
        if (texture.FilterMode == FilterMode.Point)
        {
            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            return;
        }

        if (regenerateMipmaps && Width > 1 && Height > 1)
        {
            var levels = 1;
            Rlgl.GenTextureMipmaps(Id, Width, Height, PixelFormat.UncompressedR8G8B8A8, &levels);
            mipmapped = levels > 1;
        }

        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MIN_FILTER, mipmapped ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
    }
}
