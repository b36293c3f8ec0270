namespace Kavrin.App.Settings;

/// <summary>
/// The units a new user gets from the system's locale. The app runs with invariant globalization, so the
/// locale is read from the environment as the C library would: LC_ALL, then LC_MESSAGES, then LANG.
/// </summary>
public static class SystemLocale
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The first locale set among the variables, or "" when none is.</summary>
    public static string Read(Func<string, string?> environment)
    {
        foreach (var name in Variables)
        {
            if (environment(name) is { Length: > 0 } value)
            {
                return value;
            }
        }

        return "";
    }

    /// <summary>Imperial for a United States English locale ("en_US", "en_US.UTF-8", "en-US", "en_US@euro"), metric for any other.</summary>
    public static LengthUnits DefaultUnits(Func<string, string?> environment)
    {
        var locale = Read(environment);

        // the codeset and modifier do not change the country
        var end = locale.IndexOfAny(['.', '@']);
        var language = (end < 0 ? locale : locale[..end]).Replace('-', '_');
        return string.Equals(language, "en_US", StringComparison.OrdinalIgnoreCase) ? LengthUnits.Imperial : LengthUnits.Metric;
    }
}
