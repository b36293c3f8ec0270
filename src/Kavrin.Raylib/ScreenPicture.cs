using System.Numerics;
using Kavrin.Engine.Loop;
using Kavrin.Engine.Rendering;

namespace Kavrin.Raylib;

/// <summary>
/// A digest of what the screen cameras would draw (their view, every drawable with its place, mesh and
/// materials, the lights and the ambient light) and whether their views moved lately. The same digest as
/// the picture last drawn means that picture can be shown again, as when only the UI changed; a view that
/// moved in the last <see cref="SettleFrames"/> drawn frames is drawn at a lower resolution, and sharp again
/// once it rests. CPU work alone, allocation free.
/// </summary>
public sealed class ScreenPicture
{
    /// <summary>Drawn frames a view must stay still before it is drawn at full resolution again.</summary>
    public const int SettleFrames = 3;

    private ulong _lastViews;
    private int _stillFrames = SettleFrames;

    /// <summary>Whether a screen camera's view changed within the last <see cref="SettleFrames"/> frames measured.</summary>
    public bool Moving => _stillFrames < SettleFrames;

    /// <summary>Takes this frame's views into account (call once a drawn frame, after <see cref="DrawList.Collect"/>).</summary>
    public void MeasureViews(DrawList list)
    {
        var views = Views(list);
        if (views != _lastViews)
        {
            _lastViews = views;
            _stillFrames = 0;
        }
        else if (_stillFrames < SettleFrames)
        {
            _stillFrames++;
        }
    }

    /// <summary>The digest of the screen cameras' views alone.</summary>
    public static ulong Views(DrawList list)
    {
        var signature = new FrameSignature();
        var cameras = list.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is not null)
            {
                continue;
            }

            signature.AddIdentity(camera);
            Add(ref signature, camera.ViewMatrix * camera.ProjectionMatrix);
        }

        return signature.Value;
    }

    /// <summary>The digest of everything the screen cameras draw, at the given target size.</summary>
    public static ulong Digest(DrawList list, RenderSettings settings, int width, int height)
    {
        var signature = new FrameSignature();
        signature.Add(width);
        signature.Add(height);
        signature.Add(Views(list));
        var cameras = list.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is not null)
            {
                continue;
            }

            signature.Add((int)camera.ClearFlags);
            signature.Add(camera.BackgroundColor);
            signature.Add(camera.BackgroundTexture);
            signature.Add(camera.CullingMask);
        }

        signature.Add(settings.AmbientSkyColor);
        signature.Add(settings.AmbientGroundColor);
        signature.Add(settings.AmbientIntensity);
        signature.Add(settings.ShadowSoftness);
        signature.Add(settings.ShadowDistance);

        var lights = list.Lights;
        signature.Add(lights.Count);
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            signature.AddIdentity(light);
            signature.Add((int)light.Type);
            signature.Add(light.Color);
            signature.Add(light.Intensity);
            signature.Add(light.Range);
            signature.Add((int)light.Shadows);
            signature.Add(light.ShadowStrength);
            signature.Add(light.Transform.Position);
            signature.Add(light.Transform.Rotation);
        }

        var drawables = list.Drawables;
        signature.Add(drawables.Count);
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            signature.AddIdentity(d.Renderer);
            signature.AddIdentity(d.Mesh);
            signature.Add(d.Mesh.Version);
            signature.Add(d.Layer);
            signature.Add(d.Renderer.CastShadows);
            signature.Add(d.Renderer.ReceiveShadows);
            Add(ref signature, d.Model);
            for (var m = 0; m < d.Materials.Count; m++)
            {
                signature.Add(d.Materials[m]);
            }
        }

        return signature.Value;
    }

    private static void Add(ref FrameSignature signature, Matrix4x4 m)
    {
        signature.Add(m.M11); signature.Add(m.M12); signature.Add(m.M13); signature.Add(m.M14);
        signature.Add(m.M21); signature.Add(m.M22); signature.Add(m.M23); signature.Add(m.M24);
        signature.Add(m.M31); signature.Add(m.M32); signature.Add(m.M33); signature.Add(m.M34);
        signature.Add(m.M41); signature.Add(m.M42); signature.Add(m.M43); signature.Add(m.M44);
    }
}
