using Kavrin.Engine.Core;

namespace Module1;

/// <summary>Which object of a template copy stands for which object of the template.</summary>
public sealed class TemplateMap
{
    private readonly Dictionary<EngineObject, EngineObject> _copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of a part of the template; anything outside the template is kept as it is.</summary>
    public T? Of<T>(T? original)
        where T : EngineObject =>
        original is not null && _copies.TryGetValue(original, out var copy) ? (T)copy : original;

    internal void Add(EngineObject original, EngineObject copy) => _copies[original] = copy;
}
