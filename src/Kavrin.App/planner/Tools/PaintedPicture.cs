using Kavrin.Engine.Rendering;

namespace Tools;

/// <summary>
/// A picture painted in code once a process, on first use or by <see cref="Paint"/> on a worker ahead of it,
/// and copied into a texture of its own for each screen that shows it: painting pixel by pixel cost the
/// planner's first frame several milliseconds a picture.
/// </summary>
public sealed class PaintedPicture
{
    private readonly Lazy<byte[]> _rgba;

    public PaintedPicture(string name, int width, int height, Action<Texture2D> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        Name = name;
        Width = width;
        Height = height;
        _rgba = new Lazy<byte[]>(() =>
        {
            var scratch = new Texture2D(width, height, name);
            paint(scratch);
            return scratch.GetRawData();
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints the picture now if it is not painted yet.</summary>
    public void Paint() => _ = _rgba.Value;

    /// <summary>A new texture holding the picture; changing it leaves the picture as painted.</summary>
    public Texture2D ToTexture()
    {
        var texture = new Texture2D(Width, Height, Name);
        texture.LoadRawData(_rgba.Value);
        return texture;
    }
}
