using System.Runtime.CompilerServices;
using Kavrin.Engine;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

namespace Kavrin.App.Settings;

/// <summary>
/// A world's choice of units, kept in its preferences under <see cref="PreferenceKey"/> as "metric" or
/// "imperial". Without a stored choice it follows the system's locale (<see cref="SystemLocale"/>).
/// </summary>
public sealed class UnitsSetting
{
    public const string PreferenceKey = "Units";
    public const string MetricValue = "metric";
    public const string ImperialValue = "imperial";

    private static readonly ConditionalWeakTable<World, UnitsSetting> PerWorld = new();

    private readonly Preferences _preferences;
    private readonly Func<string, string?> _environment;
    private LengthUnits _current;

    // whether the preferences hold a valid choice: choosing the default then still records it
    private bool _chosen;

    /// <param name="environment">Reads an environment variable; the default for a user who has not chosen comes from it.</param>
    public UnitsSetting(Preferences preferences, Logger logger, Func<string, string?> environment)
    {
        _preferences = preferences;
        _environment = environment;
        _current = Load(logger);
    }

    /// <summary>Raised with the new units whenever they change, so what shows a length can redraw it at once.</summary>
    public event Action<LengthUnits>? Changed;

    public LengthUnits Current => _current;

    /// <summary>The setting of <paramref name="world"/>, made on first use from its preferences and the process's environment.</summary>
    public static UnitsSetting Of(World world) =>
        PerWorld.GetValue(world, static w => new UnitsSetting(w.Preferences, w.Logger, Environment.GetEnvironmentVariable));

    /// <summary>Stores the user's choice (the default too, so a later change of locale leaves it be) and tells the listeners when the units change.</summary>
    public void Set(LengthUnits units)
    {
        if (units == _current && _chosen)
        {
            return;
        }

        var changed = units != _current;
        _current = units;
        _chosen = true;
        _preferences.SetString(PreferenceKey, units == LengthUnits.Imperial ? ImperialValue : MetricValue);
        if (changed)
        {
            Changed?.Invoke(units);
        }
    }

    private LengthUnits Load(Logger logger)
    {
        var fallback = SystemLocale.DefaultUnits(_environment);
        if (!_preferences.HasKey(PreferenceKey))
        {
            return fallback;
        }

        var stored = _preferences.GetString(PreferenceKey, "");
        if (stored is MetricValue or ImperialValue)
        {
            _chosen = true;
            return stored == ImperialValue ? LengthUnits.Imperial : LengthUnits.Metric;
        }

        // the stored value stays as it is until the user chooses, so nothing is lost by reading it
        logger.Warning($"The preference \"{PreferenceKey}\" holds \"{stored}\", which is neither \"{MetricValue}\" nor \"{ImperialValue}\"; lengths are shown in {(fallback == LengthUnits.Imperial ? ImperialValue : MetricValue)} units");
        return fallback;
    }
}
