namespace Kavrin.Engine.Assets;

/// <summary>
/// The refusal of a model for drawing more vertices than the app shows: an <see cref="InvalidDataException"/>
/// that carries the count, so a caller can word it for the user.
/// </summary>
public static class VertexLimit
{
    private const string CountKey = "Kavrin.Vertices";

    public static InvalidDataException Refusal(string message, long vertices)
    {
        var error = new InvalidDataException(message);
        error.Data[CountKey] = vertices;
        return error;
    }

    /// <summary>The vertex count of a refusal made by <see cref="Refusal"/>; false for any other error.</summary>
    public static bool TryGetCount(Exception error, out long vertices)
    {
        if (error.Data[CountKey] is long count)
        {
            vertices = count;
            return true;
        }

        vertices = 0;
        return false;
    }
}
