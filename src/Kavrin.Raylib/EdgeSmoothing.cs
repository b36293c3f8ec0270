using System.Numerics;
using Raylib_cs;

namespace Kavrin.Raylib;

/// <summary>
/// The cameras' picture drawn once per pixel into a target of the window's size, then copied to the
/// window through an edge pass that blends across the steps of high-contrast edges (an FXAA-like filter:
/// luma of the pixel and its four diagonal neighbours, two taps along the edge's direction, kept only
/// where they stay within the neighbourhood's range). Flat areas are left as they are. Four samples a
/// pixel of multisampling cost the software renderer almost twice the frame; this pass costs one read
/// of the picture.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = """
        #version 330 core
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        out vec4 finalColor;

        const vec3 Luma = vec3(0.299, 0.587, 0.114);
        const float SpanMax = 4.0;
        const float ReduceMul = 1.0 / 8.0;
        const float ReduceMin = 1.0 / 128.0;

        void main()
        {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            float lumaM = dot(m, Luma);
            float nw = dot(texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * uTexel).rgb, Luma);
            float ne = dot(texture(texture0, fragTexCoord + vec2(1.0, -1.0) * uTexel).rgb, Luma);
            float sw = dot(texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * uTexel).rgb, Luma);
            float se = dot(texture(texture0, fragTexCoord + vec2(1.0, 1.0) * uTexel).rgb, Luma);
            float lumaMin = min(lumaM, min(min(nw, ne), min(sw, se)));
            float lumaMax = max(lumaM, max(max(nw, ne), max(sw, se)));
            // no edge worth smoothing (texture detail is mostly below this contrast): the pixel stays as drawn
            if (lumaMax - lumaMin < max(0.0833, lumaMax * 0.166))
            {
                finalColor = vec4(m, 1.0);
                return;
            }

            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * (0.25 * ReduceMul), ReduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * uTexel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lumaB = dot(b, Luma);
            finalColor = vec4((lumaB < lumaMin || lumaB > lumaMax) ? a : b, 1.0);
        }
        """;

    /// <summary>How much of the window's width and height a picture drawn while the view moves has.</summary>
    public const float ReducedScale = 0.5f;

    private readonly Raylib_cs.Shader _shader;
    private readonly int _texelLocation;
    private RenderTexture2D? _full;
    private RenderTexture2D? _reduced;
    // the target the picture on show was drawn into
    private RenderTexture2D? _target;
    private bool _bound;

    public EdgeSmoothing()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, Fragment);
        _texelLocation = Raylib_cs.Raylib.GetShaderLocation(_shader, "uTexel");
    }

    /// <summary>Whether the last frame showed a picture from the target (else the window had none under its UI).</summary>
    public bool Presented { get; private set; }

    /// <summary>Whether a camera has drawn into the target in this frame.</summary>
    public bool IsBound => _bound;

    /// <summary>Whether the screen cameras drew into the target this frame, so it is to be copied to the window.</summary>
    public bool HasPicture { get; private set; }

    /// <summary>Whether the picture on show was drawn at the lower resolution.</summary>
    public bool ShowsReduced { get; private set; }

    /// <summary>The size a camera draws at: the window's, or a part of it while the view moves.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, bool reduced) =>
        reduced ? (Math.Max(1, (int)(width * ReducedScale)), Math.Max(1, (int)(height * ReducedScale))) : (width, height);

    /// <summary>The target's framebuffer, made or remade at the window's size (or the reduced one); the first bind of a frame clears it.</summary>
    public uint Bind(int width, int height, bool reduced = false)
    {
        if (_bound)
        {
            // the frame's later cameras draw over the picture the first one started
            reduced = ShowsReduced;
        }

        var (w, h) = SizeFor(width, height, reduced);
        ref var slot = ref reduced ? ref _reduced : ref _full;
        if (slot is not { } target || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (slot is { } old)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(old);
            }

            target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            // the edge taps fall between pixels
            Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            slot = target;
        }

        Rlgl.EnableFramebuffer(target.Id);
        if (!_bound)
        {
            _bound = true;
            _target = target;
            ShowsReduced = reduced;
            HasPicture = true;
            Rlgl.Viewport(0, 0, w, h);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }

        Rlgl.Viewport(0, 0, w, h);
        return target.Id;
    }

    /// <summary>Shows the last frame's picture again (a camera kept it while its uploads went on).</summary>
    public void KeepPicture()
    {
        if (_target is not null && !_bound)
        {
            HasPicture = true;
        }
    }

    /// <summary>Draws the frame's picture to the window (bound now) through the edge pass, and starts the next frame.</summary>
    public void Present(int width, int height)
    {
        _bound = false;
        if (!HasPicture || _target is not { } target)
        {
            Presented = false;
            return;
        }

        HasPicture = false;
        Presented = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        // a picture drawn small while the view moves is soft already: stretched without the edge pass
        var smooth = !ShowsReduced;
        if (smooth)
        {
            var texel = new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height);
            Raylib_cs.Raylib.SetShaderValue(_shader, _texelLocation, texel, ShaderUniformDataType.Vec2);
            Raylib_cs.Raylib.BeginShaderMode(_shader);
        }

        // the target's rows are stored bottom first; a negative source height turns it upright
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib_cs.Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (smooth)
        {
            Raylib_cs.Raylib.EndShaderMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_full is { } full)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(full);
        }

        if (_reduced is { } reduced)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(reduced);
        }

        _full = _reduced = _target = null;

        Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
