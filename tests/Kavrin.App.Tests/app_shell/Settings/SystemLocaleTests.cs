/*
 * Checks which length units a new user starts with, given the locale variables of the environment.
 * Each row supplies LC_ALL, LC_MESSAGES and LANG through a lookup function, so the machine's own
 * locale has no influence. Language and region must both match: es_US and en_GB come out metric,
 * while the encoding or modifier after en_US makes no difference.
 */
using Kavrin.App.Settings;

namespace Kavrin.App.Tests.AppShell.Settings;

public sealed class SystemLocaleTests
{
    [Theory]
    [InlineData(null, null, "en_US.UTF-8", LengthUnits.Imperial)]
    [InlineData(null, null, "en_US", LengthUnits.Imperial)]
    [InlineData(null, null, "en-US", LengthUnits.Imperial)]
    [InlineData(null, null, "en_US@euro", LengthUnits.Imperial)]
    [InlineData(null, null, "en_GB.UTF-8", LengthUnits.Metric)]
    [InlineData(null, null, "de_DE.UTF-8", LengthUnits.Metric)]
    [InlineData(null, null, "es_US.UTF-8", LengthUnits.Metric)]
    [InlineData(null, null, "C", LengthUnits.Metric)]
    [InlineData(null, null, "C.UTF-8", LengthUnits.Metric)]
    [InlineData(null, null, "POSIX", LengthUnits.Metric)]
    [InlineData(null, null, null, LengthUnits.Metric)]
    // the first one set wins, in the C library's order; an empty one counts as unset
    [InlineData("de_DE.UTF-8", "en_US.UTF-8", "en_US.UTF-8", LengthUnits.Metric)]
    [InlineData("", "en_US.UTF-8", "de_DE.UTF-8", LengthUnits.Imperial)]
    [InlineData(null, "C", "en_US.UTF-8", LengthUnits.Metric)]
    [InlineData("", "", "en_US.UTF-8", LengthUnits.Imperial)]
    public void Only_a_United_States_English_locale_starts_in_imperial(string? all, string? messages, string? lang, LengthUnits expected)
    {
        // A null row value reads as an unset variable, just as a name missing from the dictionary
        // would.
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLocale.DefaultUnits(name => environment.GetValueOrDefault(name)));
    }
}
