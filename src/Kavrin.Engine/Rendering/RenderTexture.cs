namespace Kavrin.Engine.Rendering;

/// <summary>
/// An offscreen target a camera draws into (previews, captures), usable as a texture afterwards.
/// Readbacks asked for with <see cref="RequestReadback"/> are answered by the backend after the
/// next time a camera draws into it.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly List<Action<Texture2D>> _readbacks = [];

    /// <param name="depthBits">0 for no depth buffer, else 16 or 24.</param>
    public RenderTexture(int width, int height, int depthBits = 24, string name = "RenderTexture")
        : base(name, width, height)
    {
        if (depthBits is not (0 or 16 or 24))
        {
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "Depth is 0, 16 or 24 bits");
        }

        DepthBits = depthBits;
    }

    public int DepthBits { get; }

    public bool HasDepth => DepthBits > 0;

    public bool HasPendingReadbacks => _readbacks.Count > 0;

    /// <summary>Reallocates the target at a new size (the old contents are lost).</summary>
    public void Resize(int width, int height)
    {
        if (width != Width || height != Height)
        {
            SetSize(width, height);
        }
    }

    /// <summary>Asks for a CPU copy of the next image drawn into this target.</summary>
    public void RequestReadback(Action<Texture2D> onRead)
    {
        ArgumentNullException.ThrowIfNull(onRead);
        _readbacks.Add(onRead);
    }

    /// <summary>For the backend: the waiting readbacks, handed over once.</summary>
    public IReadOnlyList<Action<Texture2D>> TakeReadbacks()
    {
        if (_readbacks.Count == 0)
        {
            return [];
        }

        var taken = _readbacks.ToArray();
        _readbacks.Clear();
        return taken;
    }
}
