namespace Kavrin.App.Tests.Planner.Export;

/// <summary>A clock stopped at one moment, with UTC as its local time, so an export's file name is known beforehand.</summary>
internal sealed class FixedClock(DateTime localTime) : TimeProvider
{
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(localTime, DateTimeKind.Utc));
}
