using System.Numerics;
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
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    public const int MaxPointLights = 4;

    private readonly Dictionary<string, GpuProgram> _programs = new(StringComparer.Ordinal);
    private readonly GpuProgram _depthProgram;
    private readonly GpuResources _resources;
    private readonly Logger _logger;
    private readonly GpuTexture _white;
    private readonly GpuTexture _flatNormal;
    private readonly ShadowMap _shadowMap;
    private readonly List<Drawable> _drawables = [];
    private readonly List<DrawItem> _items = [];
    private readonly HashSet<string> _missingPrograms = new(StringComparer.Ordinal);

    public SceneRenderer(GpuResources resources, Logger logger, int shadowResolution = 2048)
    {
        _resources = resources;
        _logger = logger;
        foreach (var shader in EngineShader.All)
        {
            var fragment = ShaderSources.WithDefines(ShaderSources.MeshFragment, ShaderSources.Defines(shader.Name));
            _programs[shader.Name] = new GpuProgram(shader.Name, ShaderSources.MeshVertex, fragment);
        }

        _depthProgram = new GpuProgram("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _white = GpuTexture.Solid(255, 255, 255, 255);
        _flatNormal = GpuTexture.Solid(128, 128, 255, 255);
        _shadowMap = new ShadowMap(shadowResolution);
    }

    /// <summary>Sub-meshes drawn in the last frame, for tests and statistics.</summary>
    public int DrawCalls { get; private set; }

    public void RenderCameras(World world, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        var cameras = Camera.AllCameras(world).OrderBy(c => c.TargetTexture is null ? 1 : 0).ToList();
        CollectDrawables(world);
        var lights = world.FindObjectsOfType<Light>().Where(l => l.IsActiveAndEnabled && l.Intensity > 0f).ToList();
        var settings = RenderSettings.For(world);
        foreach (var camera in cameras)
        {
            RenderCamera(camera, lights, settings, screenWidth, screenHeight);
        }
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values)
        {
            program.Dispose();
        }

        _depthProgram.Dispose();
        _white.Release();
        _flatNormal.Release();
        _shadowMap.Dispose();
    }

    private void CollectDrawables(World world)
    {
        _drawables.Clear();
        foreach (var renderer in world.FindObjectsOfType<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh || mesh.Vertices.Length == 0)
            {
                continue;
            }

            var materials = renderer.CurrentMaterials;
            if (materials.Count == 0)
            {
                continue;
            }

            var model = renderer.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(model);
            _drawables.Add(new Drawable(renderer, mesh, model, bounds, materials));
        }
    }

    private void RenderCamera(Camera camera, List<Light> lights, RenderSettings settings, int screenWidth, int screenHeight)
    {
        GpuTexture? target = camera.TargetTexture is { IsReleased: false } rt ? GpuTexture.Get(rt, _resources) : null;
        var width = target?.Width ?? screenWidth;
        var height = target?.Height ?? screenHeight;
        var view = camera.ViewMatrix;
        var viewProjection = ClipSpace.ViewProjection(view, camera.ProjectionMatrix);
        var cameraPosition = camera.Transform.Position;

        var sun = lights.Where(l => l.Type == LightType.Directional).OrderByDescending(l => l.Intensity).FirstOrDefault();
        var points = lights.Where(l => l.Type == LightType.Point)
            .OrderBy(l => Vector3.DistanceSquared(l.Transform.Position, cameraPosition))
            .Take(MaxPointLights).ToList();

        var shadow = sun is { Shadows: not LightShadows.None, ShadowStrength: > 0f }
            ? RenderShadowMap(camera, sun, settings, cameraPosition)
            : null;

        Rlgl.DrawRenderBatchActive();
        if (target?.Target is { } framebuffer)
        {
            Raylib_cs.Raylib.BeginTextureMode(framebuffer);
        }
        else
        {
            Rlgl.Viewport(0, 0, width, height);
        }

        Clear(camera, width, height);

        var frame = new FrameUniforms(viewProjection, cameraPosition, sun, points, settings, shadow);
        _items.Clear();
        for (var d = 0; d < _drawables.Count; d++)
        {
            var drawable = _drawables[d];
            if (!camera.DrawsLayer(drawable.Renderer.GameObject.Layer))
            {
                continue;
            }

            var distance = Vector3.Distance(cameraPosition, drawable.Bounds.Center);
            var subMeshes = Math.Min(drawable.Mesh.SubMeshCount, drawable.Materials.Count);
            for (var s = 0; s < subMeshes; s++)
            {
                _items.Add(new DrawItem(drawable.Materials[s].RenderQueue, distance, (d << 8) | s));
            }
        }

        _items.Sort(DrawOrder.Compare);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        foreach (var item in _items)
        {
            var drawable = _drawables[item.Order >> 8];
            DrawSubMesh(drawable, item.Order & 0xFF, frame);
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
        var (origin, size) = CoverFit.SourceRect(new Vector2(gpu.Width, gpu.Height), new Vector2(width, height));
        // the image is stored bottom row first; a negative source height turns it upright
        var source = new Rectangle(origin.X, origin.Y, size.X, -size.Y);
        Raylib_cs.Raylib.DrawTexturePro(gpu.AsRaylib, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private ShadowUniforms? RenderShadowMap(Camera camera, Light sun, RenderSettings settings, Vector3 cameraPosition)
    {
        var casters = new List<Bounds>();
        var receivers = new List<Bounds>();
        var maxDistance = settings.ShadowDistance;
        foreach (var d in _drawables)
        {
            if (!camera.DrawsLayer(d.Renderer.GameObject.Layer) || Vector3.Distance(d.Bounds.Center, cameraPosition) - d.Bounds.Extents.Length() > maxDistance)
            {
                continue;
            }

            if (d.Renderer.CastShadows && d.Materials.Any(m => MaterialState.Of(m).CastsShadow))
            {
                casters.Add(d.Bounds);
            }

            if (d.Renderer.ReceiveShadows)
            {
                receivers.Add(d.Bounds);
            }
        }

        if (ShadowFit.Fit(sun.Transform.Rotation, casters, receivers, _shadowMap.Resolution, maxDistance) is not { } fit)
        {
            return null;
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
        foreach (var d in _drawables)
        {
            if (!d.Renderer.CastShadows || !camera.DrawsLayer(d.Renderer.GameObject.Layer))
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

        var texel = MathF.Max(fit.WorldPerTexelX, fit.WorldPerTexelY);
        var depthRange = 2f / fit.Projection.M33;
        var radius = sun.Shadows == LightShadows.Soft ? Math.Clamp(settings.ShadowSoftness / texel, 1f, 16f) : 0f;
        return new ShadowUniforms(
            sun.Shadows == LightShadows.Soft ? 2 : 1,
            lightViewProjection,
            sun.ShadowStrength,
            1f / _shadowMap.Resolution,
            radius,
            (texel + radius * texel * 0.25f + 0.002f) / depthRange,
            // the taps of a wide filter reach surface that is nearer the light than the point itself,
            // so the lookup is lifted off the surface by about the filter's reach
            texel * 2f + radius * texel * 0.75f);
    }

    private void DrawSubMesh(Drawable drawable, int subMesh, FrameUniforms frame)
    {
        var material = drawable.Materials[subMesh];
        if (!_programs.TryGetValue(material.Shader.Name, out var program))
        {
            if (_missingPrograms.Add(material.Shader.Name))
            {
                _logger.Warning($"No program draws the shader {material.Shader.Name}; {drawable.Renderer.Name} is not drawn with it");
            }

            return;
        }

        var state = MaterialState.Of(material);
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

    private sealed record Drawable(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 Model, Bounds Bounds, IReadOnlyList<Material> Materials);

    private sealed record ShadowUniforms(int Mode, Matrix4x4 LightViewProjection, float Strength, float Texel, float Radius, float Bias, float NormalOffset);

    /// <summary>What every draw of one camera shares: view, lights, ambient and shadow.</summary>
    private sealed class FrameUniforms(Matrix4x4 viewProjection, Vector3 cameraPosition, Light? sun, List<Light> points, RenderSettings settings, ShadowUniforms? shadow)
    {
        private readonly HashSet<GpuProgram> _applied = [];

        public void Apply(GpuProgram program, ShadowMap shadowMap, bool receiveShadows)
        {
            program.Set("uReceiveShadows", receiveShadows ? 1 : 0);
            program.SetTexture("uShadowMap", 3, shadowMap.DepthTexture);
            if (!_applied.Add(program))
            {
                return;
            }

            program.Set("uViewProj", viewProjection);
            program.Set("uCameraPos", cameraPosition);
            program.Set("uAmbientSky", ToLinear(settings.AmbientSkyColor) * settings.AmbientIntensity);
            program.Set("uAmbientGround", ToLinear(settings.AmbientGroundColor) * settings.AmbientIntensity);
            program.Set("uHasDirLight", sun is null ? 0 : 1);
            if (sun is not null)
            {
                program.Set("uDirLightDir", Vector3.Normalize(sun.Direction));
                program.Set("uDirLightColor", ToLinear(sun.Color) * sun.Intensity);
            }

            Span<Vector4> positions = stackalloc Vector4[MaxPointLights];
            Span<Vector3> colours = stackalloc Vector3[MaxPointLights];
            for (var i = 0; i < points.Count; i++)
            {
                positions[i] = new Vector4(points[i].Transform.Position, points[i].Range);
                colours[i] = ToLinear(points[i].Color) * points[i].Intensity;
            }

            program.Set("uPointCount", points.Count);
            program.Set("uPointPosRange", positions);
            program.Set("uPointColor", colours);
            program.Set("uShadowMode", shadow?.Mode ?? 0);
            if (shadow is not null)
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
