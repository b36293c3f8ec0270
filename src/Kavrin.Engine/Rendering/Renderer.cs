using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>
/// Draws something with one material per sub-mesh. <see cref="SharedMaterials"/> may be shared by
/// many renderers; the first read of <see cref="Materials"/> (or <see cref="Material"/>) swaps
/// them for copies owned by this renderer, so changing those affects only it.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] _materials = [];
    private bool _instanced;

    /// <summary>This renderer's own copies of its materials, made on first read.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_instanced)
            {
                _materials = [.. _materials.Select(m => new Material(m) { Name = m.Name + " (Instance)" })];
                _instanced = true;
            }

            return [.. _materials];
        }
        set
        {
            _materials = [.. value ?? []];
            _instanced = true;
        }
    }

    public Material[] SharedMaterials
    {
        get => [.. _materials];
        set
        {
            _materials = [.. value ?? []];
            _instanced = false;
        }
    }

    /// <summary>The first material, as this renderer's own copy.</summary>
    public Material? Material
    {
        get => _materials.Length == 0 ? null : Materials[0];
        set => SetFirst(value, instanced: true);
    }

    public Material? SharedMaterial
    {
        get => _materials.Length == 0 ? null : _materials[0];
        set => SetFirst(value, instanced: false);
    }

    /// <summary>The materials as they are now, without making copies (what the backend draws with).</summary>
    public IReadOnlyList<Material> CurrentMaterials => _materials;

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The world-space box around what is drawn.</summary>
    public Bounds Bounds => LocalBounds is { } local ? local.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);

    /// <summary>The box in the object's own space, or null when there is nothing to draw.</summary>
    protected abstract Bounds? LocalBounds { get; }

    private void SetFirst(Material? value, bool instanced)
    {
        if (value is null)
        {
            _materials = _materials.Length <= 1 ? [] : _materials[1..];
        }
        else if (_materials.Length == 0)
        {
            _materials = [value];
        }
        else
        {
            _materials = [.. _materials];
            _materials[0] = value;
        }

        _instanced = instanced;
    }
}
