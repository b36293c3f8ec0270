namespace Kavrin.Engine.RemoteConfig;

/// <summary>The rule for environment ids.</summary>
public static class ConfigEnvironment
{
    public const int MaxIdLength = 64;

    /// <summary>
    /// An environment id becomes a file name and a URL segment, so it must be a plain name: letters, digits,
    /// '.', '_' and '-' only, without "..". Anything else (a '/', '\', ':', '%', '?', a space) could point the
    /// file path or the request somewhere other than the environment's own document.
    /// </summary>
    public static bool IsValidId(string? id, out string problem)
    {
        if (string.IsNullOrEmpty(id))
        {
            problem = "an environment id must not be empty";
            return false;
        }

        if (id.Length > MaxIdLength)
        {
            problem = $"an environment id is at most {MaxIdLength} characters";
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '-'))
            {
                problem = "an environment id may hold only letters, digits, '.', '_' and '-'";
                return false;
            }
        }

        if (id == "." || id.Contains("..", StringComparison.Ordinal))
        {
            problem = "an environment id must not be \".\" or hold \"..\"";
            return false;
        }

        problem = "";
        return true;
    }
}
