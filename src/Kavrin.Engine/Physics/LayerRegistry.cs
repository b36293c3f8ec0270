namespace Kavrin.Engine.Physics;

/// <summary>
/// Names of the 32 layers. Indices 0..7 are the engine's (only some of them named); new names take
/// the first free index from <see cref="LayerMask.FirstUserLayer"/>. Safe to use from several threads.
/// </summary>
internal sealed class LayerRegistry
{
    private readonly Lock _gate = new();
    private readonly string?[] _names = new string?[32];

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
                if (_names[layer] is null)
                {
                    _names[layer] = name;
                    return layer;
                }
            }
        }

        throw new InvalidOperationException($"No free layer is left for \"{name}\"; layers {LayerMask.FirstUserLayer}..31 are all named");
    }
}
