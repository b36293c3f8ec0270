/*
 * Checks how the units setting picks its starting value and how it stores and announces a choice.
 * Each test works on a preferences folder of its own, and Create builds a setting over it with
 * LANG as the one locale variable set. Values are written and read back through separate
 * Preferences instances, so the checks see what is on disk. Warnings are gathered in a shared
 * memory sink.
 */
using Kavrin.App.Settings;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

namespace Kavrin.App.Tests.AppShell.Settings;

public sealed class UnitsSettingTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's preferences.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kavrin-units-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public UnitsSettingTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(null, "en_US.UTF-8", LengthUnits.Imperial, false)]
    [InlineData(null, "C.UTF-8", LengthUnits.Metric, false)]
    [InlineData("metric", "en_US.UTF-8", LengthUnits.Metric, false)]
    [InlineData("imperial", "C.UTF-8", LengthUnits.Imperial, false)]
    [InlineData("Imperial", "C.UTF-8", LengthUnits.Metric, true)]
    [InlineData("feet", "en_US.UTF-8", LengthUnits.Imperial, true)]
    [InlineData("", "C.UTF-8", LengthUnits.Metric, true)]
    public void A_stored_choice_wins_over_the_locale_and_an_unknown_one_falls_back_with_a_warning(string? stored, string lang, LengthUnits expected, bool warns)
    {
        // With null nothing is written, so the key is absent and the locale decides.
        if (stored is not null)
        {
            new Preferences(_folder).SetString(UnitsSetting.PreferenceKey, stored);
        }

        // The stored value has to be in place before this call, since the setting's preferences
        // are opened here.
        var setting = Create(lang);

        Assert.Equal(expected, setting.Current);
        // Stored names are matched by exact case, so "Imperial" counts as unknown: it warns once
        // and the C.UTF-8 locale gives metric.
        var warnings = _log.Texts(LogLevel.Warning).Where(t => t.Contains("\"Units\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(warns ? 1 : 0, warnings.Count);
        if (warns)
        {
            Assert.Contains($"holds \"{stored}\"", warnings[0], StringComparison.Ordinal);
        }

        // reading never rewrites what was stored
        Assert.Equal(stored, ReadStored());
    }

    [Fact]
    public void A_choice_is_stored_as_text_and_told_once_even_when_it_is_the_default()
    {
        var setting = Create("C.UTF-8");
        var told = new List<LengthUnits>();
        setting.Changed += told.Add;

        // Metric is already current here, so nothing is announced, yet the text is still written;
        // a later change of locale can then no longer alter the choice.
        setting.Set(LengthUnits.Metric);
        Assert.Equal("metric", ReadStored());
        setting.Set(LengthUnits.Imperial);
        setting.Set(LengthUnits.Imperial);
        Assert.Equal("imperial", ReadStored());
        setting.Set(LengthUnits.Metric);

        // Four calls give two announcements: the first metric and the repeated imperial change
        // nothing.
        Assert.Equal([LengthUnits.Imperial, LengthUnits.Metric], told);
        Assert.Equal("metric", ReadStored());
        // A new setting under a US locale would start in imperial, so metric here can only come
        // from the stored text.
        Assert.Equal(LengthUnits.Metric, Create("en_US.UTF-8").Current);
    }

    [Fact]
    public void Choosing_replaces_an_unknown_stored_value_even_when_it_matches_the_fallback()
    {
        new Preferences(_folder).SetString(UnitsSetting.PreferenceKey, "yards");
        var setting = Create("C.UTF-8");

        // The current value is already metric through the fallback, so a setter that returned
        // early on an equal value would leave "yards" in the file.
        setting.Set(LengthUnits.Metric);

        Assert.Equal("metric", ReadStored());
    }

    private UnitsSetting Create(string lang)
    {
        var logger = new Logger();
        logger.AddSink(_log);
        return new UnitsSetting(new Preferences(_folder), logger, name => name == "LANG" ? lang : null);
    }

    private string? ReadStored()
    {
        var preferences = new Preferences(_folder);
        // HasKey tells a key that was never written, returned as null, from one that was stored
        // with some text.
        return preferences.HasKey(UnitsSetting.PreferenceKey) ? preferences.GetString(UnitsSetting.PreferenceKey) : null;
    }
}
