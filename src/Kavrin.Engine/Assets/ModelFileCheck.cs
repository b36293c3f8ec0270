using Kavrin.Engine.Core;

namespace Kavrin.Engine.Assets;

/// <summary>
/// A glTF binary from outside the content, put through the same pre-check, budgets and reader as a packaged
/// model, and measured. Runs off the main loop; only <see cref="CheckedModel.ToTemplate"/> needs the loop.
/// </summary>
public static class ModelFileCheck
{
    /// <summary>Larger files are refused before they are read, as packaged ones are.</summary>
    public const long MaxFileBytes = AssetAddressSystem.MaxFileBytes;

    public const int MaxVertices = GlbReader.MaxVertices;

    /// <param name="what">How the file is named in the refusals, e.g. "This file".</param>
    /// <exception cref="InvalidDataException">
    /// The file is not a glTF binary, is cut short or corrupt, is over a budget (for too many vertices one that
    /// <see cref="VertexLimit.TryGetCount"/> reads) or draws nothing; the message says so in words.
    /// </exception>
    public static CheckedModel Check(ReadOnlyMemory<byte> file, string what)
    {
        if (file.Length > MaxFileBytes)
        {
            throw new InvalidDataException($"{what} is {file.Length / (1024 * 1024):N0} MB; at most {MaxFileBytes / (1024 * 1024):N0} MB can be read");
        }

        var data = GlbReader.FromMemory(file, "Imported", what);
        if (!data.HasGeometry)
        {
            throw new InvalidDataException($"{what} has no triangles to show");
        }

        var size = data.Bounds.Size;
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(size.Z))
        {
            throw new InvalidDataException($"{what} has positions that are not numbers");
        }

        return new CheckedModel(data);
    }
}
