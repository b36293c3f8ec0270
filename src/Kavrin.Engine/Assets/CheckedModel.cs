using Kavrin.Engine.Core;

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
}
