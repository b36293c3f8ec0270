using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Raylib_cs;
using Material = Kavrin.Engine.Rendering.Material;
using Mesh = Kavrin.Engine.Rendering.Mesh;
using EngineColor = Kavrin.Engine.Core.Color;
using EngineShader = Kavrin.Engine.Rendering.Shader;
using EngineTexture2D = Kavrin.Engine.Rendering.Texture2D;

namespace Kavrin.Raylib;

/// <summary>
/// Draws every camera of a world: render-texture cameras first, then screen ones, each in depth
/// order. Per camera: clear, background image, the directional light's shadow map, opaque
/// sub-meshes by queue near to far, then transparent ones far to near with their blending.
/// A camera that renders on request is drawn only once its meshes, textures and programs are on the
/// GPU: until then uploads go a few milliseconds a frame and its target shows its clear colour.
/// The shadow map is drawn again only when its light, its box or a caster changed.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    public const int MaxPointLights = DrawList.MaxPointLights;

    // GPU work a frame may spend on uploads for a camera that waits for its resources
    private const double UploadBudgetMilliseconds = 3.0;

    private readonly Dictionary<string, ProgramFamily> _programs = new(StringComparer.Ordinal);
    private const int WarmAfterFrames = 2;

    private readonly Queue<WarmStep> _warmSteps = new();
    private int _framesRendered;
    private readonly HashSet<GpuProgram> _warmPrograms = [];
    private readonly GpuProgram _depthProgram;
    private readonly GpuResources _resources;
    private readonly Logger _logger;
    private readonly GpuTexture _white;
    private readonly GpuTexture _flatNormal;
    private readonly ShadowMap _shadowMap;
    private readonly DrawList _drawList = new();
    private readonly HashSet<string> _missingPrograms = new(StringComparer.Ordinal);
    private readonly List<Bounds> _casters = [];
    private readonly List<Bounds> _receivers = [];
    private readonly List<CasterKey> _shadowKey = [];
    private readonly List<CasterKey> _lastShadowKey = [];
    private readonly FrameUniforms _frame = new();
    private readonly Mesh _warmMesh = MeshPrimitives.Quad(0.5f, 0.5f);
    private readonly EngineTexture2D _warmTexture = new(8, 8, "Warm-up") { WrapMode = TextureWrapMode.Repeat };
    private Quaternion _lastShadowRotation;
    private ShadowFit.Result? _lastFit;
    private ShadowUniforms? _lastShadow;
    private RenderTexture2D? _warmTarget;
    private readonly FrameIntervals _requestFrames = new();
    private readonly bool _spreadUploads;
    private readonly EdgeSmoothing? _edges;

    // the first screen camera of the picture the edge pass's target holds
    private Camera? _pictureOf;
    private readonly ScreenPicture _picture = new();
    // what the screen cameras drew into the picture on show, while it can be shown again
    private ulong? _pictureDigest;

    /// <param name="spreadUploads">Spreads uploads over frames by a wall-clock budget; off uploads all a frame needs in it, so a fixed-clock run draws the same frames on any machine.</param>
    /// <param name="smoothEdges">Screen cameras draw into a target that reaches the window through an edge pass (see <see cref="EdgeSmoothing"/>).</param>
    public SceneRenderer(GpuResources resources, Logger logger, int shadowResolution = 1024, bool spreadUploads = true, bool smoothEdges = false)
    {
        _spreadUploads = spreadUploads;
        _edges = smoothEdges ? new EdgeSmoothing() : null;
        _resources = resources;
        _logger = logger;
        foreach (var shader in EngineShader.All)
        {
            var family = new ProgramFamily(shader.Name, shader.IsLit && shader.Name != EngineShader.ShadowCatcherName);
            _programs[shader.Name] = family;
            // the driver builds code per program, blend state and target kind: room images, then the screen
            var blended = RenderQueues.IsTransparent(shader.RenderQueue);
            _warmSteps.Enqueue(new WarmStep(family.Full, blended, Screen: false));
            _warmSteps.Enqueue(new WarmStep(family.Full, blended, Screen: true));
        }

        // the cheaper lit programs draw into the edge pass's target, a texture like the room images
        foreach (var family in _programs.Values)
        {
            if (!ReferenceEquals(family.Cheap, family.Full))
            {
                _warmSteps.Enqueue(new WarmStep(family.Cheap, Blended: false, Screen: false));
            }
        }

        _depthProgram = new GpuProgram("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _warmSteps.Enqueue(new WarmStep(_depthProgram, Blended: false, Screen: false));
        _white = GpuTexture.Solid(255, 255, 255, 255);
        _flatNormal = GpuTexture.Solid(128, 128, 255, 255);
        _shadowMap = new ShadowMap(shadowResolution);
    }

    /// <summary>Sub-meshes drawn in the last frame, for tests and statistics.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Programs are still being warmed, one a drawn frame, so frames should keep being drawn.</summary>
    public bool Warming => _warmSteps.Count > 0;

    /// <summary>Times the shadow map was drawn (not reused), for tests and statistics.</summary>
    public int ShadowPasses { get; private set; }

    /// <summary>A screen camera kept its last picture in the last frame while its uploads went on, so the next frame should be drawn.</summary>
    public bool Withheld { get; private set; }

    /// <summary>The picture on show was drawn at the lower resolution of a moving view, so frames should be drawn until it is sharp.</summary>
    public bool Sharpening => _edges is { ShowsReduced: true, Presented: true };

    /// <summary>The screen cameras' picture was shown again in the last frame, since nothing they draw had changed.</summary>
    public bool ReusedPicture { get; private set; }

    /// <summary>
    /// Shows the screen cameras' last picture again without drawing anything (a repaint of an unchanged frame);
    /// false when there is none to show, so the frame is to be drawn.
    /// </summary>
    public bool ShowLastPicture(int screenWidth, int screenHeight)
    {
        if (_edges is not { Presented: true })
        {
            return false;
        }

        DrawCalls = 0;
        _edges.KeepPicture();
        _edges.Present(screenWidth, screenHeight);
        return true;
    }

    /// <param name="sharp">Draws at full resolution even while a view moves (a capture reads the frame).</param>
    public void RenderCameras(World world, int screenWidth, int screenHeight, bool sharp = false)
    {
        DrawCalls = 0;
        Withheld = false;
        ReusedPicture = false;
        _drawList.Collect(world);
        var reduced = false;
        if (_edges is not null)
        {
            _picture.MeasureViews(_drawList);
            reduced = _picture.Moving && !sharp;
        }

        var screenDecided = false;
        var requestDrawn = false;
        ulong? digest = null;

        // the first frames show the app as soon as they can; the warming starts after them
        if (++_framesRendered > WarmAfterFrames)
        {
            WarmOneProgram(screenWidth, screenHeight);
        }

        var settings = RenderSettings.For(world);
        var cameras = _drawList.Cameras;
        var onRequest = false;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.RendersOnRequest)
            {
                onRequest = true;
                if (!camera.RenderRequested)
                {
                    // an image drawn small while the view moved is drawn anew in full once it rests
                    if (reduced || camera.TargetTexture?.GpuHandle is not GpuTexture { ContentScale: < 1f })
                    {
                        continue;
                    }

                    camera.RequestRender();
                }

                _drawList.BuildCamera(camera);
                if (!PrepareResources(needsWarmPrograms: true))
                {
                    ClearTarget(camera);
                    continue;
                }
            }

            if (!camera.RendersOnRequest && camera.TargetTexture is null && _edges is not null && !screenDecided)
            {
                // nothing the screen cameras draw changed (only the UI did): their last picture is shown again
                screenDecided = true;
                var (w, h) = EdgeSmoothing.SizeFor(screenWidth, screenHeight, reduced);
                digest = ScreenPicture.Digest(_drawList, settings, w, h);
                if (!requestDrawn && digest == _pictureDigest && _edges.Presented && !_edges.IsBound && _edges.ShowsReduced == reduced)
                {
                    _edges.KeepPicture();
                    ReusedPicture = true;
                }
            }

            if (ReusedPicture && !camera.RendersOnRequest && camera.TargetTexture is null)
            {
                continue;
            }

            if (!camera.RendersOnRequest && camera.TargetTexture is null && _spreadUploads && _edges is not null)
            {
                // a screen camera whose new meshes and textures are not all on the GPU keeps its last picture
                // while they go up a few milliseconds a frame, so a module's first frame is not one long upload
                _drawList.BuildCamera(camera);
                if (!PrepareResources(needsWarmPrograms: false))
                {
                    // a camera new to the screen (a module just entered) shows its background meanwhile, not the
                    // picture of the one before it; after a camera that drew this frame, it joins it next frame
                    if (ReferenceEquals(_pictureOf, camera) && !_edges.IsBound)
                    {
                        _edges.KeepPicture();
                    }
                    else if (!_edges.IsBound)
                    {
                        _edges.Bind(screenWidth, screenHeight);
                        _pictureOf = camera;
                        Clear(camera, screenWidth, screenHeight);
                    }

                    Withheld = true;
                    continue;
                }
            }

            if (!camera.TakeRenderTurn())
            {
                continue;
            }

            if (!camera.RendersOnRequest)
            {
                _drawList.BuildCamera(camera);
            }
            else
            {
                _requestFrames.CountRender();
                requestDrawn |= camera.TargetTexture is not null;
            }

            RenderCamera(camera, settings, screenWidth, screenHeight, reduced);
        }

        // a picture left partly drawn (uploads still going) is not one to show again
        _pictureDigest = ReusedPicture ? _pictureDigest : Withheld ? null : digest;
        _edges?.Present(screenWidth, screenHeight);
        _requestFrames.Mark(onRequest, world.Time.FrameCount);
    }

    public void Dispose()
    {
        if (_requestFrames.Summary() is { } summary)
        {
            _logger.Info(summary);
        }

        foreach (var family in _programs.Values)
        {
            family.Dispose();
        }

        _depthProgram.Dispose();
        _edges?.Dispose();
        _white.Release();
        _flatNormal.Release();
        _shadowMap.Dispose();
        if (_warmTarget is { } target)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            _warmTarget = null;
        }

        (_warmMesh.GpuHandle as GpuMesh)?.Release();
        _warmTexture.Release();
    }

    /// <summary>
    /// Uploads what the camera's draw list still lacks, within the frame's budget, and warms its programs
    /// (one a frame); true once everything it draws is on the GPU (and, if asked, its programs are warm).
    /// </summary>
    private bool PrepareResources(bool needsWarmPrograms)
    {
        var started = Stopwatch.GetTimestamp();
        var ready = true;
        var items = _drawList.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var drawable = _drawList.Drawables[items[i].Order >> 8];
            var material = drawable.Materials[items[i].Order & 0xFF];
            if (needsWarmPrograms && _programs.TryGetValue(material.Shader.Name, out var family) && !_warmPrograms.Contains(family.Full))
            {
                ready = false;
            }

            var mainTexture = material.GetTexture(Material.MainTextureProperty);
            var bump = material.GetTexture("_BumpMap");
            var metallic = material.GetTexture("_MetallicGlossMap");
            if (GpuMesh.IsCurrent(drawable.Mesh) && IsUploaded(mainTexture) && IsUploaded(bump) && IsUploaded(metallic))
            {
                continue;
            }

            if (_spreadUploads && Stopwatch.GetElapsedTime(started).TotalMilliseconds > UploadBudgetMilliseconds)
            {
                return false;
            }

            if (!GpuMesh.IsCurrent(drawable.Mesh))
            {
                GpuMesh.Get(drawable.Mesh, _resources);
            }

            Upload(mainTexture);
            Upload(bump);
            Upload(metallic);
        }

        return ready;
    }

    private static bool IsUploaded(Texture? texture) => texture is not { IsReleased: false } || GpuTexture.IsCurrent(texture);

    private void Upload(Texture? texture)
    {
        if (texture is { IsReleased: false } && !GpuTexture.IsCurrent(texture))
        {
            GpuTexture.Get(texture, _resources);
        }
    }

    private void ClearTarget(Camera camera)
    {
        if (camera.TargetTexture is not { IsReleased: false } rt || GpuTexture.Get(rt, _resources).Target is not { } framebuffer)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginTextureMode(framebuffer);
        Raylib_cs.Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws a one-pixel quad with a program not used yet, one a frame in the first frames: the GL
    /// driver builds a program's code on its first draw for each blend state and kind of target, which
    /// would otherwise stall the frame that first needs it. Each program is drawn into a 1x1 target,
    /// as room images are, and into the screen's corner pixel, cleared again at once; the depth program
    /// into the shadow map, which is drawn anew before it is next used. The first frame also uploads a
    /// small mipmapped texture, whose first mipmap build costs the driver as much again.
    /// </summary>
    private void WarmOneProgram(int screenWidth, int screenHeight)
    {
        if (!_warmSteps.TryDequeue(out var step))
        {
            return;
        }

        var texture = GpuTexture.Get(_warmTexture, _resources);
        var mesh = GpuMesh.Get(_warmMesh, _resources);
        var program = step.Program;
        Rlgl.DrawRenderBatchActive();
        if (ReferenceEquals(program, _depthProgram))
        {
            _shadowMap.Begin();
            _lastShadow = null;
        }
        else if (step.Screen)
        {
            Rlgl.Viewport(0, 0, 1, 1);
        }
        else
        {
            _warmTarget ??= Raylib_cs.Raylib.LoadRenderTexture(1, 1);
            Raylib_cs.Raylib.BeginTextureMode(_warmTarget.Value);
        }

        Rlgl.EnableDepthTest();
        if (step.Blended)
        {
            Rlgl.SetBlendFactors(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }

        program.Use();
        program.Set("uModel", Matrix4x4.Identity);
        program.Set("uNormalMatrix", Matrix4x4.Identity);
        program.Set("uViewProj", Matrix4x4.Identity);
        program.Set("uLightViewProj", Matrix4x4.Identity);
        program.Set("uMainTexST", new Vector4(1f, 1f, 0f, 0f));
        program.Set("uColor", Vector4.One);
        program.Set("uMirrored", 1f);
        program.Set("uShadowMode", 2);
        program.Set("uReceiveShadows", 1);
        program.SetTexture("uMainTex", 0, texture.Id);
        program.SetTexture("uBumpMap", 1, _flatNormal.Id);
        program.SetTexture("uMetallicGlossMap", 2, _white.Id);
        if (!ReferenceEquals(program, _depthProgram))
        {
            program.SetTexture("uShadowMap", 3, _shadowMap.DepthTexture);
        }

        mesh.Draw(0);
        RestoreState();
        if (ReferenceEquals(program, _depthProgram))
        {
            _shadowMap.End(0, screenWidth, screenHeight);
        }
        else if (step.Screen)
        {
            // the corner pixel goes back to the colour the frame was cleared to
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 1, 1);
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.DisableScissorTest();
        }
        else
        {
            Raylib_cs.Raylib.EndTextureMode();
        }

        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        if (!step.Screen)
        {
            _warmPrograms.Add(program);
        }
    }

    private void RenderCamera(Camera camera, RenderSettings settings, int screenWidth, int screenHeight, bool reduced)
    {
        GpuTexture? target = camera.TargetTexture is { IsReleased: false } rt ? GpuTexture.Get(rt, _resources) : null;
        var width = target?.Width ?? screenWidth;
        var height = target?.Height ?? screenHeight;
        var (viewportWidth, viewportHeight) = (width, height);
        var view = camera.ViewMatrix;
        var viewProjection = ClipSpace.ViewProjection(view, camera.ProjectionMatrix);
        var cameraPosition = camera.Transform.Position;

        var sun = _drawList.Sun;
        var shadow = sun is { Shadows: not LightShadows.None, ShadowStrength: > 0f } && _drawList.ReceivesShadows
            ? RenderShadowMap(camera, sun, settings, cameraPosition)
            : null;

        Rlgl.DrawRenderBatchActive();
        if (target?.Target is { } framebuffer)
        {
            Raylib_cs.Raylib.BeginTextureMode(framebuffer);
            // an image the screen shows as its background (a readback wants it whole) follows the screen's resolution
            var small = reduced && camera.RendersOnRequest && !camera.TargetTexture!.HasPendingReadbacks;
            target.ContentScale = small ? EdgeSmoothing.ReducedScale : 1f;
            (viewportWidth, viewportHeight) = EdgeSmoothing.SizeFor(width, height, small);
        }
        else if (_edges is not null)
        {
            if (!_edges.IsBound)
            {
                _pictureOf = camera;
            }

            _edges.Bind(width, height, reduced);
            (viewportWidth, viewportHeight) = EdgeSmoothing.SizeFor(width, height, _edges.ShowsReduced);
            Rlgl.Viewport(0, 0, viewportWidth, viewportHeight);
        }
        else
        {
            Rlgl.Viewport(0, 0, width, height);
        }

        // the background is laid out in the screen's units, whatever the size of the target under it
        Clear(camera, width, height);
        if (target?.Target is not null)
        {
            // after the clear, which covers the whole target
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, viewportWidth, viewportHeight);
        }

        _frame.Reset(viewProjection, cameraPosition, sun, _drawList.Points, settings, shadow);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        var items = _drawList.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            DrawSubMesh(_drawList.Drawables[item.Order >> 8], item.Order & 0xFF, item.Cheap, _frame);
        }

        RestoreState();
        if (target?.Target is not null)
        {
            Raylib_cs.Raylib.EndTextureMode();
            AnswerReadbacks(camera.TargetTexture!, target);
        }
    }
    private void Clear(Camera camera, int width, int height)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib_cs.Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
                if (camera.BackgroundTexture is { IsReleased: false } background)
                {
                    DrawBackground(background, width, height);
                }

                break;
            case CameraClearFlags.DepthOnly:
                // clearing honours the colour mask, so this clears depth alone
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearFlags.Nothing:
                break;
        }
    }

    private void DrawBackground(Texture background, int width, int height)
    {
        var gpu = GpuTexture.Get(background, _resources);
        var (origin, size) = CoverFit.SourceRect(new Vector2(gpu.Width, gpu.Height) * gpu.ContentScale, new Vector2(width, height));
        // the image is stored bottom row first; a negative source height turns it upright
        var source = new Rectangle(origin.X, origin.Y, size.X, -size.Y);
        Raylib_cs.Raylib.DrawTexturePro(gpu.AsRaylib, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private ShadowUniforms? RenderShadowMap(Camera camera, Light sun, RenderSettings settings, Vector3 cameraPosition)
    {
        _casters.Clear();
        _receivers.Clear();
        _shadowKey.Clear();
        var maxDistance = settings.ShadowDistance;
        var drawables = _drawList.Drawables;
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (!camera.DrawsLayer(d.Layer) || Vector3.Distance(d.Bounds.Center, cameraPosition) - d.Bounds.Extents.Length() > maxDistance)
            {
                continue;
            }

            if (d.Renderer.CastShadows && CastsAny(d.Materials))
            {
                _casters.Add(d.Bounds);
            }

            if (d.Renderer.ReceiveShadows)
            {
                _receivers.Add(d.Bounds);
            }
        }

        var rotation = sun.Transform.Rotation;
        if (ShadowFit.Fit(rotation, _casters, _receivers, _shadowMap.Resolution, maxDistance) is not { } fit)
        {
            return null;
        }

        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (d.Renderer.CastShadows && camera.DrawsLayer(d.Layer))
            {
                _shadowKey.Add(new CasterKey(d.Renderer, d.Mesh, d.Mesh.Version, d.Model, MaterialsKey(d.Materials)));
            }
        }

        // the same light, box and casters leave the same depth in the map
        if (_lastShadow is { } kept && _lastFit is { } lastFit && lastFit.Equals(fit) && _lastShadowRotation.Equals(rotation) && SameCasters()
            && kept.Mode == (sun.Shadows == LightShadows.Soft ? 2 : 1) && kept.Strength == sun.ShadowStrength && kept.Softness == settings.ShadowSoftness)
        {
            return kept;
        }

        var lightViewProjection = ClipSpace.ViewProjection(fit.View, fit.Projection);
        _shadowMap.Begin();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        // both faces, with a slope-scaled offset, so thin and open meshes still cast
        Rlgl.DisableBackfaceCulling();
        GlNative.PolygonOffset(1.5f, 2f);
        _depthProgram.Use();
        _depthProgram.Set("uLightViewProj", lightViewProjection);
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (!d.Renderer.CastShadows || !camera.DrawsLayer(d.Layer))
            {
                continue;
            }

            var gpu = GpuMesh.Get(d.Mesh, _resources);
            _depthProgram.Set("uModel", d.Model);
            var subMeshes = Math.Min(d.Mesh.SubMeshCount, d.Materials.Count);
            for (var s = 0; s < subMeshes; s++)
            {
                var material = d.Materials[s];
                var state = MaterialState.Of(material);
                if (!state.CastsShadow)
                {
                    continue;
                }

                _depthProgram.Set("uAlphaTest", state.AlphaTest ? 1 : 0);
                _depthProgram.Set("uCutoff", material.GetFloat("_Cutoff"));
                _depthProgram.Set("uColor", ToVector(material.Shader.HasProperty(Material.ColorProperty) ? material.Color : EngineColor.White));
                _depthProgram.Set("uMainTexST", material.GetTextureTransform(Material.MainTextureProperty));
                _depthProgram.SetTexture("uMainTex", 0, Resolve(material.GetTexture(Material.MainTextureProperty), _white).Id);
                gpu.Draw(s);
            }
        }

        GlNative.PolygonOffset(0f, 0f);
        Rlgl.DisableShader();
        _shadowMap.End(0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        ShadowPasses++;

        var texel = MathF.Max(fit.WorldPerTexelX, fit.WorldPerTexelY);
        var depthRange = 2f / fit.Projection.M33;
        var radius = sun.Shadows == LightShadows.Soft ? Math.Clamp(settings.ShadowSoftness / texel, 1f, 16f) : 0f;
        var shadow = new ShadowUniforms(
            sun.Shadows == LightShadows.Soft ? 2 : 1,
            lightViewProjection,
            sun.ShadowStrength,
            1f / _shadowMap.Resolution,
            radius,
            (texel + radius * texel * 0.25f + 0.002f) / depthRange,
            // the taps of a wide filter reach surface that is nearer the light than the point itself,
            // so the lookup is lifted off the surface by about the filter's reach
            texel * 2f + radius * texel * 0.75f,
            settings.ShadowSoftness);
        _lastShadow = shadow;
        _lastFit = fit;
        _lastShadowRotation = rotation;
        _lastShadowKey.Clear();
        _lastShadowKey.AddRange(_shadowKey);
        return shadow;
    }

    private bool SameCasters()
    {
        if (_shadowKey.Count != _lastShadowKey.Count)
        {
            return false;
        }

        for (var i = 0; i < _shadowKey.Count; i++)
        {
            if (!_shadowKey[i].Equals(_lastShadowKey[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool CastsAny(IReadOnlyList<Material> materials)
    {
        for (var i = 0; i < materials.Count; i++)
        {
            if (MaterialState.Of(materials[i]).CastsShadow)
            {
                return true;
            }
        }

        return false;
    }

    // which materials, and which edit of each, a caster is drawn with
    private static int MaterialsKey(IReadOnlyList<Material> materials)
    {
        var hash = new HashCode();
        for (var i = 0; i < materials.Count; i++)
        {
            hash.Add(RuntimeHelpers.GetHashCode(materials[i]));
            hash.Add(materials[i].Version);
        }

        return hash.ToHashCode();
    }

    private void DrawSubMesh(in DrawList.Drawable drawable, int subMesh, bool cheap, FrameUniforms frame)
    {
        var material = drawable.Materials[subMesh];
        if (!_programs.TryGetValue(material.Shader.Name, out var family))
        {
            if (_missingPrograms.Add(material.Shader.Name))
            {
                _logger.Warning($"No program draws the shader {material.Shader.Name}; {drawable.Renderer.Name} is not drawn with it");
            }

            return;
        }

        var state = MaterialState.Of(material);
        var program = family.For(cheap);
        if (state.Blends)
        {
            Rlgl.SetBlendFactors(GlBlend.Factor(state.Source), GlBlend.Factor(state.Destination), Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }

        if (state.DepthWrite)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }

        // front faces wind clockwise on screen (GL's default is the other way); a mirroring transform reverses them
        var mirrored = ClipSpace.IsMirroring(drawable.Model);
        GlNative.FrontFace(mirrored ? GlNative.CounterClockwise : GlNative.Clockwise);

        // every upload first: an upload binds and unbinds on the active slot, undoing an earlier bind there
        var albedo = Resolve(material.GetTexture(Material.MainTextureProperty), _white);
        var bump = Resolve(material.GetTexture("_BumpMap"), _flatNormal);
        var metallicMap = material.GetTexture("_MetallicGlossMap");
        var metallicGloss = Resolve(metallicMap, _white);
        var mesh = GpuMesh.Get(drawable.Mesh, _resources);

        program.Use();
        _warmPrograms.Add(program);
        frame.Apply(program, _shadowMap, drawable.Renderer.ReceiveShadows);
        program.Set("uModel", drawable.Model);
        program.Set("uNormalMatrix", ClipSpace.NormalMatrix(drawable.Model));
        program.Set("uMirrored", mirrored ? -1f : 1f);
        program.Set("uColor", ToVector(material.Shader.HasProperty(Material.ColorProperty) ? material.Color : EngineColor.White));
        program.Set("uMainTexST", material.GetTextureTransform(Material.MainTextureProperty));
        program.Set("uMetallic", material.GetFloat("_Metallic"));
        program.Set("uGlossiness", material.GetFloat("_Glossiness"));
        program.Set("uBumpScale", material.GetFloat("_BumpScale"));
        program.Set("uCutoff", material.GetFloat("_Cutoff"));
        var emission = material.GetColor("_EmissionColor");
        program.Set("uEmission", new Vector3(emission.R, emission.G, emission.B));
        program.Set("uAlphaTest", state.AlphaTest ? 1 : 0);
        program.Set("uAlphaBlend", state.AlphaBlend ? 1 : 0);
        program.Set("uAlphaPremultiply", state.AlphaPremultiply ? 1 : 0);
        program.Set("uHasMetallicMap", metallicMap is { IsReleased: false } ? 1 : 0);
        program.SetTexture("uMainTex", 0, albedo.Id);
        program.SetTexture("uBumpMap", 1, bump.Id);
        program.SetTexture("uMetallicGlossMap", 2, metallicGloss.Id);

        mesh.Draw(subMesh);
        DrawCalls++;
    }

    private GpuTexture Resolve(Texture? texture, GpuTexture fallback) =>
        texture is { IsReleased: false } ? GpuTexture.Get(texture, _resources) : fallback;

    private static void RestoreState()
    {
        Rlgl.DisableShader();
        for (var slot = 3; slot >= 0; slot--)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        GlNative.FrontFace(GlNative.CounterClockwise);
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    private void AnswerReadbacks(RenderTexture texture, GpuTexture gpu)
    {
        if (!texture.HasPendingReadbacks)
        {
            return;
        }

        var copy = FrameReadback.ReadTexture(gpu);
        foreach (var callback in texture.TakeReadbacks())
        {
            try
            {
                callback(copy);
            }
            catch (Exception e)
            {
                _logger.Exception(e, $"while handling a readback of {texture.Name}");
            }
        }
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    internal static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    internal static Vector3 ToLinear(EngineColor c) => new(MathF.Pow(MathF.Max(c.R, 0f), 2.2f), MathF.Pow(MathF.Max(c.G, 0f), 2.2f), MathF.Pow(MathF.Max(c.B, 0f), 2.2f));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private readonly record struct WarmStep(GpuProgram Program, bool Blended, bool Screen);

    private readonly record struct CasterKey(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, Matrix4x4 Model, int Materials);

    private readonly record struct ShadowUniforms(int Mode, Matrix4x4 LightViewProjection, float Strength, float Texel, float Radius, float Bias, float NormalOffset, float Softness);

    /// <summary>What every draw of one camera shares: view, lights, ambient and shadow; kept and refilled per camera.</summary>
    private sealed class FrameUniforms
    {
        private readonly HashSet<GpuProgram> _applied = [];
        private Matrix4x4 _viewProjection;
        private Vector3 _cameraPosition;
        private Light? _sun;
        private IReadOnlyList<Light> _points = [];
        private RenderSettings? _settings;
        private ShadowUniforms? _shadow;

        public void Reset(Matrix4x4 viewProjection, Vector3 cameraPosition, Light? sun, IReadOnlyList<Light> points, RenderSettings settings, ShadowUniforms? shadow)
        {
            _applied.Clear();
            _viewProjection = viewProjection;
            _cameraPosition = cameraPosition;
            _sun = sun;
            _points = points;
            _settings = settings;
            _shadow = shadow;
        }

        public void Apply(GpuProgram program, ShadowMap shadowMap, bool receiveShadows)
        {
            program.Set("uReceiveShadows", receiveShadows ? 1 : 0);
            program.SetTexture("uShadowMap", 3, shadowMap.DepthTexture);
            if (!_applied.Add(program) || _settings is not { } settings)
            {
                return;
            }

            program.Set("uViewProj", _viewProjection);
            program.Set("uCameraPos", _cameraPosition);
            program.Set("uAmbientSky", ToLinear(settings.AmbientSkyColor) * settings.AmbientIntensity);
            program.Set("uAmbientGround", ToLinear(settings.AmbientGroundColor) * settings.AmbientIntensity);
            program.Set("uHasDirLight", _sun is null ? 0 : 1);
            if (_sun is { } sun)
            {
                program.Set("uDirLightDir", Vector3.Normalize(sun.Direction));
                program.Set("uDirLightColor", ToLinear(sun.Color) * sun.Intensity);
            }

            Span<Vector4> positions = stackalloc Vector4[MaxPointLights];
            Span<Vector3> colours = stackalloc Vector3[MaxPointLights];
            for (var i = 0; i < _points.Count; i++)
            {
                positions[i] = new Vector4(_points[i].Transform.Position, _points[i].Range);
                colours[i] = ToLinear(_points[i].Color) * _points[i].Intensity;
            }

            program.Set("uPointCount", _points.Count);
            program.Set("uPointPosRange", positions);
            program.Set("uPointColor", colours);
            program.Set("uShadowMode", _shadow?.Mode ?? 0);
            if (_shadow is { } shadow)
            {
                program.Set("uLightViewProj", shadow.LightViewProjection);
                program.Set("uShadowStrength", shadow.Strength);
                program.Set("uShadowTexel", new Vector2(shadow.Texel));
                program.Set("uShadowRadius", shadow.Radius);
                program.Set("uShadowBias", shadow.Bias);
                program.Set("uNormalOffset", shadow.NormalOffset);
            }
        }
    }
}
