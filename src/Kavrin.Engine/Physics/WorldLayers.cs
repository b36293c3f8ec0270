namespace Kavrin.Engine.Physics;

/// <summary>
/// The layer names one world knows: the process-wide ones of <see cref="LayerMask"/> and those
/// registered in this world at run time, which other worlds never see. A run-time name takes the first
/// user layer that has no name in either. Safe to use from several threads.
/// </summary>
public sealed class WorldLayers
{
    private readonly Lock _gate = new();
    private readonly string?[] _names = new string?[32];

    internal WorldLayers()
    {
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        var declared = LayerMask.NameToLayer(name);
        if (declared >= 0)
        {
            return declared;
        }

        lock (_gate)
        {
            return Array.IndexOf(_names, name);
        }
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public string LayerToName(int layer)
    {
        LayerMask.CheckLayer(layer);
        lock (_gate)
        {
            if (_names[layer] is { } own)
            {
                return own;
            }
        }

        return LayerMask.LayerToName(layer);
    }

    /// <summary>The layer named <paramref name="name"/> in this world, naming a free one first if needed; the same name always gives the same layer.</summary>
    public int Register(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A layer needs a name", nameof(name));
        }

        var declared = LayerMask.NameToLayer(name);
        if (declared >= 0)
        {
            return declared;
        }

        lock (_gate)
        {
            var own = Array.IndexOf(_names, name);
            if (own >= 0)
            {
                return own;
            }

            var layer = LayerMask.Names.ReserveFree(_names);
            if (layer < 0)
            {
                throw new InvalidOperationException($"No free layer is left for \"{name}\"; layers {LayerMask.FirstUserLayer}..31 are all named");
            }

            _names[layer] = name;
            return layer;
        }
    }
}
