namespace Kavrin.Engine.Physics;

/// <summary>
/// Names of the 32 layers. Indices 0..7 are the engine's (only some of them named); new names take
/// the first free index from <see cref="LayerMask.FirstUserLayer"/>. Safe to use from several threads.
/// </summary>
internal sealed class LayerRegistry
{
    private readonly Lock _gate = new();
    private readonly string?[] _names = new string?[32];

    // layers some world named for itself at run time; names registered here keep off them
    private int _reserved;

    public LayerRegistry()
    {
        _names[LayerMask.DefaultLayer] = "Default";
        _names[LayerMask.IgnoreRaycastLayer] = "Ignore Raycast";
        _names[LayerMask.UILayer] = "UI";
    }

    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            return Array.IndexOf(_names, name);
        }
    }

    public string LayerToName(int layer)
    {
        LayerMask.CheckLayer(layer);
        lock (_gate)
        {
            return _names[layer] ?? "";
        }
    }

    public int Register(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A layer needs a name", nameof(name));
        }

        lock (_gate)
        {
            var existing = Array.IndexOf(_names, name);
            if (existing >= 0)
            {
                return existing;
            }

            for (var layer = LayerMask.FirstUserLayer; layer < _names.Length; layer++)
            {
                if (_names[layer] is null && (_reserved & (1 << layer)) == 0)
                {
                    _names[layer] = name;
                    return layer;
                }
            }
        }

        throw new InvalidOperationException($"No free layer is left for \"{name}\"; layers {LayerMask.FirstUserLayer}..31 are all named");
    }

    /// <summary>
    /// The first user layer unnamed here and in <paramref name="worldNames"/>, kept from later names here
    /// so a world's own name never shares its index with a process-wide one; -1 when none is left.
    /// </summary>
    public int ReserveFree(string?[] worldNames)
    {
        lock (_gate)
        {
            for (var layer = LayerMask.FirstUserLayer; layer < _names.Length; layer++)
            {
                if (_names[layer] is null && worldNames[layer] is null)
                {
                    _reserved |= 1 << layer;
                    return layer;
                }
            }
        }

        return -1;
    }
}
