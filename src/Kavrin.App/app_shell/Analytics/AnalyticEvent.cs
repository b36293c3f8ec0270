namespace Analytics;

/// <summary>Analytics events; the value names are logged as they stand.</summary>
public enum AnalyticEvent
{
    ar_module_launch = 0,
    ar_placement_success = 1,
    ar_placement_cancel = 2,
}
