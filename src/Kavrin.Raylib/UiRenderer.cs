using System.Diagnostics;
using System.Numerics;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;
using Raylib_cs;
using Image = Kavrin.Engine.UI.Image;
using EngineColor = Kavrin.Engine.Core.Color;

namespace Kavrin.Raylib;

/// <summary>
/// Draws the canvases over the cameras' output, lowest sort order first and each tree parents
/// before children. Shapes are tessellated here in the element's own space and mapped to the
/// screen, so scale and rotation apply to rounded corners, outlines and textures alike. Rect
/// masks clip their subtree with the scissor (nested masks intersect).
/// </summary>
internal sealed class UiRenderer
{
    private readonly FontLibrary _fonts;
    private readonly GpuResources _resources;
    private readonly Stack<Rect?> _clips = new();
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];

    // a shape's points on screen and half a pixel either side of its edge, kept between frames
    private Vector2[] _onScreen = new Vector2[64];
    private Vector2[] _rimIn = new Vector2[64];
    private Vector2[] _rimOut = new Vector2[64];
    private Vector2[] _innerIn = new Vector2[64];
    private int _screenHeight;
    private long _uploadTicks;

    // time a frame may spend uploading the images' textures when uploads are spread
    private static readonly long UploadAllowanceTicks = Stopwatch.Frequency * 3 / 1000;

    public UiRenderer(FontLibrary fonts, GpuResources resources)
    {
        _fonts = fonts;
        _resources = resources;
    }

    /// <summary>
    /// Gives every filled shape and border a soft rim a pixel wide, centred on its edge (opaque half a pixel
    /// inside, clear half a pixel outside), so edges look smooth in a window without multisampling.
    /// </summary>
    public bool SoftEdges { get; init; }

    /// <summary>
    /// Spreads the images' first uploads over frames (a few milliseconds a frame): an image whose texture is
    /// not on the GPU once the frame's allowance is spent is left out of that frame, and <see cref="Withheld"/>
    /// asks for the next one. Off, every upload a frame needs is made in it (a run on a fixed clock).
    /// </summary>
    public bool SpreadUploads { get; init; }

    /// <summary>An image was left out of the last frame while its texture waited to go up.</summary>
    public bool Withheld { get; private set; }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnGraphics { get; private set; }

    public void Render(World world, int width, int height)
    {
        DrawnGraphics = 0;
        Withheld = false;
        _uploadTicks = 0;
        _screenHeight = height;
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Canvas.AllIn(world, _canvases);
        foreach (var canvas in _canvases)
        {
            DrawTree(canvas.GameObject, isRoot: true, clip: null);
        }

        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        _fonts.UploadBuilt();
    }

    private void DrawTree(GameObject gameObject, bool isRoot, Rect? clip)
    {
        if (!gameObject.ActiveInHierarchy || (!isRoot && gameObject.GetComponent<Canvas>() is not null))
        {
            return;
        }

        if (gameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
        {
            var area = mask.ScreenClipRect;
            clip = clip is { } outer ? Intersect(outer, area) : area;
            ApplyClip(clip);
        }

        // one list kept between frames (it is walked through before the children are), so the walk allocates nothing
        gameObject.GetComponents(_graphics);
        foreach (var graphic in _graphics)
        {
            if (!graphic.IsVisible || clip is { Width: <= 0f } or { Height: <= 0f })
            {
                continue;
            }

            switch (graphic)
            {
                case Image image:
                    DrawImage(image);
                    break;
                case RawImage raw:
                    DrawRawImage(raw);
                    break;
                case Text text:
                    DrawText(text);
                    break;
                default:
                    continue;
            }

            DrawnGraphics++;
        }

        var transform = gameObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            DrawTree(transform.GetChild(i).GameObject, isRoot: false, clip);
        }

        if (gameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            // back to the parent's clip for the siblings that follow
            ApplyClip(ParentClip(gameObject));
        }
    }

    private Rect? ParentClip(GameObject gameObject)
    {
        Rect? clip = null;
        for (var t = gameObject.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
            {
                clip = clip is { } inner ? Intersect(inner, mask.ScreenClipRect) : mask.ScreenClipRect;
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return clip;
    }

    private void ApplyClip(Rect? clip)
    {
        Rlgl.DrawRenderBatchActive();
        if (clip is not { } r)
        {
            Raylib_cs.Raylib.EndScissorMode();
            return;
        }

        // the scissor takes the window's top-left origin
        var x = (int)MathF.Floor(r.XMin);
        var top = (int)MathF.Floor(_screenHeight - r.YMax);
        var w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(_screenHeight - r.YMin) - top);
        Raylib_cs.Raylib.BeginScissorMode(x, top, w, h);
    }

    private void DrawImage(Image image)
    {
        var rect = image.RectTransform;
        var local = rect.Rect;
        var toScreen = rect.LocalToScreenMatrix;
        var scale = AxisScale(toScreen);
        var radius = image.EffectiveCornerRadius;
        var segments = image.Shape switch
        {
            ImageShape.Ellipse => UiShapes.SegmentsFor(MathF.Max(local.Width, local.Height) * scale * 0.5f) * 2,
            ImageShape.RoundedRectangle when radius > 0f => UiShapes.SegmentsFor(radius * scale),
            _ => 1,
        };
        var shape = UiShapes.Outline(image.Shape, local, radius, segments);
        var colour = image.DisplayColor;
        GpuTexture? texture = null;
        if (image.Texture is { IsReleased: false } t && !TryTexture(t, out texture))
        {
            return;
        }


        var fillArea = local;
        var fill = shape;
        if (image.Outline is { Width: > 0f } outline)
        {
            var inner = UiShapes.Inset(local, outline.Width);
            var innerShape = UiShapes.Outline(image.Shape, inner, MathF.Max(0f, radius - outline.Width), segments);
            var ringColour = outline.Color with { A = outline.Color.A * colour.A / MathF.Max(image.Color.A, 1e-6f) * image.Color.A };
            DrawRing(shape, innerShape, toScreen, ringColour);
            fill = innerShape;
            fillArea = local;
        }

        DrawFan(fill, toScreen, colour, texture, fillArea, Rect.Unit);
    }

    // the texture on the GPU, uploading it unless the frame's allowance is spent
    private bool TryTexture(Texture texture, out GpuTexture? uploaded)
    {
        if (GpuTexture.IsCurrent(texture) || !SpreadUploads || _uploadTicks < UploadAllowanceTicks)
        {
            var started = Stopwatch.GetTimestamp();
            var current = GpuTexture.IsCurrent(texture);
            uploaded = GpuTexture.Get(texture, _resources);
            if (!current)
            {
                _uploadTicks += Stopwatch.GetTimestamp() - started;
            }

            return true;
        }

        uploaded = null;
        Withheld = true;
        return false;
    }

    private void DrawRawImage(RawImage raw)
    {
        if (raw.Texture is not { IsReleased: false } t)
        {
            return;
        }

        var rect = raw.RectTransform;
        var local = rect.Rect;
        if (TryTexture(t, out var texture))
        {
            DrawFan(UiShapes.RoundedRectangle(local, 0f, 1), rect.LocalToScreenMatrix, raw.DisplayColor, texture, local, raw.UVRect);
        }
    }

    private void DrawText(Text text)
    {
        if (text.Value.Length == 0)
        {
            return;
        }

        var rect = text.RectTransform;
        var toScreen = rect.LocalToScreenMatrix;
        var layout = text.GetLayout();
        var scale = AxisScale(toScreen);
        var pixelSize = text.FontSize * scale;
        var lineHeight = FontLibrary.LineHeight * text.FontSize;
        // the local x axis on screen gives the turn (the window's y runs down, so it reverses)
        var angle = -MathF.Atan2(toScreen.M12, toScreen.M11) * 180f / MathF.PI;
        var colour = ToRaylib(text.DisplayColor);
        foreach (var line in layout.Lines)
        {
            var topLeft = Vector2.Transform(new Vector2(line.Position.X, line.Position.Y + lineHeight), toScreen);
            _fonts.DrawLine(line.Text, new Vector2(topLeft.X, _screenHeight - topLeft.Y), pixelSize, angle, text.Bold, colour);
        }
    }

    /// <summary>A convex polygon as a fan round its first point, textured by where each point sits in <paramref name="area"/>.</summary>
    private void DrawFan(Vector2[] polygon, Matrix3x2 toScreen, EngineColor colour, GpuTexture? texture, Rect area, Rect uv)
    {
        if (polygon.Length < 3 || colour.A <= 0f)
        {
            return;
        }

        var c = ToRaylib(colour);
        EnsureRoom(polygon.Length);
        var soft = SoftEdges && Rim(polygon, toScreen, _rimIn, _rimOut);
        var fill = soft ? _rimIn : _onScreen;
        if (!soft)
        {
            ToScreen(polygon, toScreen);
        }

        // the batch keeps textures per quad run, so each triangle goes in as a quad with its last corner twice
        Rlgl.CheckRenderBatchLimit(polygon.Length * (soft ? 8 : 4));
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i + 1 < polygon.Length; i++)
        {
            Vertex(fill[0], polygon[0], area, uv);
            Vertex(fill[i], polygon[i], area, uv);
            Vertex(fill[i + 1], polygon[i + 1], area, uv);
            Vertex(fill[i + 1], polygon[i + 1], area, uv);
        }

        if (soft)
        {
            // the rim takes the texture of the edge it lies on, fading out to its outer side
            for (var i = 0; i < polygon.Length; i++)
            {
                var j = (i + 1) % polygon.Length;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(_rimIn[i], polygon[i], area, uv);
                Vertex(_rimIn[j], polygon[j], area, uv);
                Rlgl.Color4ub(c.R, c.G, c.B, 0);
                Vertex(_rimOut[j], polygon[j], area, uv);
                Vertex(_rimOut[i], polygon[i], area, uv);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawRing(Vector2[] outer, Vector2[] inner, Matrix3x2 toScreen, EngineColor colour)
    {
        if (outer.Length != inner.Length || colour.A <= 0f)
        {
            return;
        }

        var c = ToRaylib(colour);
        EnsureRoom(outer.Length);
        var soft = SoftEdges && Rim(inner, toScreen, _innerIn, _rimOut) && Rim(outer, toScreen, _rimIn, _rimOut);
        Rlgl.CheckRenderBatchLimit(outer.Length * (soft ? 8 : 4));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < outer.Length; i++)
        {
            // one quad per step round the ring; soft, it runs from half a pixel inside the fill's edge (whose own
            // rim covers that) to half a pixel inside its outer edge, and a rim fades out from there
            var j = (i + 1) % outer.Length;
            if (soft)
            {
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Screen(_rimIn[i]);
                Screen(_rimIn[j]);
                Screen(_innerIn[j]);
                Screen(_innerIn[i]);
                Screen(_rimIn[i]);
                Screen(_rimIn[j]);
                Rlgl.Color4ub(c.R, c.G, c.B, 0);
                Screen(_rimOut[j]);
                Screen(_rimOut[i]);
            }
            else
            {
                Plain(outer[i], toScreen);
                Plain(outer[j], toScreen);
                Plain(inner[j], toScreen);
                Plain(inner[i], toScreen);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // the polygon's points on screen, and half a pixel in and out of its edge; false for a shape too small to have one
    private bool Rim(Vector2[] polygon, Matrix3x2 toScreen, Vector2[] inside, Vector2[] outside)
    {
        if (polygon.Length < 3)
        {
            return false;
        }

        ToScreen(polygon, toScreen);
        return UiShapes.Rim(_onScreen.AsSpan(0, polygon.Length), inside, outside);
    }

    private void EnsureRoom(int points)
    {
        if (_onScreen.Length < points)
        {
            var size = Math.Max(points, _onScreen.Length * 2);
            _onScreen = new Vector2[size];
            _rimIn = new Vector2[size];
            _rimOut = new Vector2[size];
            _innerIn = new Vector2[size];
        }
    }

    private void ToScreen(Vector2[] polygon, Matrix3x2 toScreen)
    {
        for (var i = 0; i < polygon.Length; i++)
        {
            _onScreen[i] = Vector2.Transform(polygon[i], toScreen);
        }
    }

    // a point already on screen (y up), with the texture coordinate of the shape's local point it stands for
    private void Vertex(Vector2 onScreen, Vector2 local, Rect area, Rect uv)
    {
        var u = area.Width > 0f ? (local.X - area.XMin) / area.Width : 0f;
        var v = area.Height > 0f ? (local.Y - area.YMin) / area.Height : 0f;
        // textures keep their bottom row first, so v runs up like the local y
        Rlgl.TexCoord2f(uv.X + u * uv.Width, uv.Y + v * uv.Height);
        Screen(onScreen);
    }

    private void Screen(Vector2 p) => Rlgl.Vertex2f(p.X, _screenHeight - p.Y);

    private void Plain(Vector2 local, Matrix3x2 toScreen)
    {
        var p = Vector2.Transform(local, toScreen);
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    private static float AxisScale(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c) => SceneRenderer.ToRaylib(c);
}
