using Module2;

namespace Kavrin.App.ScanPlan;

/// <summary>
/// A plan made from a scan: the room for the planner, or why there is none (in words for the user). The turn
/// (degrees of yaw) and shift that took the AR world's floor to the planner's are kept for the log.
/// </summary>
public sealed record ScanPlanResult(RoomFile? Room, string? Refusal, float TurnDegrees, System.Numerics.Vector2 Shift)
{
    public static ScanPlanResult Refused(string why) => new(null, why, 0f, System.Numerics.Vector2.Zero);
}
