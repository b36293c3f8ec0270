using Kavrin.Engine.Core;

namespace Module1;

/// <summary>A presenter that <see cref="UITemplate"/> carries over into a copy of its template.</summary>
public interface ITemplatePart
{
    /// <summary>Takes the settings of <paramref name="template"/>, a part of the same type; references into the template go through <paramref name="map"/>.</summary>
    void CopyFrom(Component template, TemplateMap map);
}
