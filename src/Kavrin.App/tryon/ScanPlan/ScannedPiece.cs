using System.Numerics;

namespace Kavrin.App.ScanPlan;

/// <summary>A piece standing in the scanned room: its catalogue item, where it stands in the AR world, its yaw in degrees and its box.</summary>
public readonly record struct ScannedPiece(string ItemID, Vector3 Position, float Yaw, Vector3? Size);
