using Kavrin.Engine.Core;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Assets;

/// <summary>A model that passed <see cref="ModelFileCheck.Check"/>: its counts and its box, read once.</summary>
public sealed class CheckedModel
{
    private readonly GlbReader.ModelData _data;

    internal CheckedModel(GlbReader.ModelData data) => _data = data;

    public int VertexCount => _data.VertexCount;

    /// <summary>The box around everything drawn, in the model's own space.</summary>
    public Bounds Bounds => _data.Bounds;

    public IReadOnlyList<string> Warnings => _data.Warnings;

    /// <summary>A template to make copies from (for a preview); on the main loop, since it makes materials.</summary>
    public ModelTemplate ToTemplate(string address) => ModelTemplate.FromData(address, _data);

    /// <summary>
    /// The model's catalogue picture as PNG bytes, taken in a <see cref="PreviewStudio"/> of a world of its own
    /// that <paramref name="host"/>'s backend draws offscreen; null when the host has no window to draw with or
    /// the picture never came. On the main loop.
    /// </summary>
    public byte[]? RenderPreview(World host, string address)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Offscreen is not { } offscreen)
        {
            return null;
        }

        var folder = Path.Combine(Path.GetTempPath(), $"kavrin-studio-{Environment.ProcessId}");
        var template = ToTemplate(address);
        try
        {
            using var studioWorld = new World(new WorldOptions { DataDirectory = folder, ContentRoot = host.Options.ContentRoot, LogToFile = false, LogToConsole = false });
            using var studio = new PreviewStudio(studioWorld);
            var shown = template.Instantiate(studioWorld, address);
            var bounds = Bounds.Transformed(shown.Transform.LocalToWorldMatrix);
            var pixels = studio.Take(bounds, () => offscreen.RenderOffscreen(studioWorld));
            return pixels is null ? null : PngEncoder.Encode(ToRgba(pixels), PreviewStudio.Size, PreviewStudio.Size);
        }
        finally
        {
            // the picture is taken: its meshes leave the GPU, and the app's world is the current one again
            template.Release();
            host.MakeCurrent();
        }
    }

    private static byte[] ToRgba(byte[] rgb)
    {
        var rgba = new byte[rgb.Length / 3 * 4];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgba[j] = rgb[i];
            rgba[j + 1] = rgb[i + 1];
            rgba[j + 2] = rgb[i + 2];
            rgba[j + 3] = 255;
        }

        return rgba;
    }
}
