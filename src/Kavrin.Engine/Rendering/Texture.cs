namespace Kavrin.Engine.Rendering;

/// <summary>
/// An image the backend can sample. <see cref="Version"/> changes whenever the pixels or the size
/// do, so the backend uploads again only then; <see cref="GpuHandle"/> is the backend's own slot.
/// </summary>
public abstract class Texture
{
    protected Texture(string name, int width, int height)
    {
        ValidateSize(width, height);
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Version { get; private set; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Set by <see cref="Release"/>: the backend frees its copy and stops drawing this texture.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Owned by the drawing backend: its uploaded copy of this texture.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>Asks the backend to free the GPU copy; the texture is not used again after this.</summary>
    public void Release() => IsReleased = true;

    protected void MarkChanged() => Version++;

    protected void SetSize(int width, int height)
    {
        ValidateSize(width, height);
        Width = width;
        Height = height;
        MarkChanged();
    }

    private static void ValidateSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}");
        }
    }
}
