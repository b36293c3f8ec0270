using Kavrin.Engine.Core;

namespace AR;

/// <summary>The placement state machine. This file holds its shared enumerations and the AR mode switch.</summary>
public partial class ARObjectPlacement : Behaviour
{
    /// <summary>True while the AR camera is in use; false while a module's own virtual camera is.</summary>
    public static bool IsAR { get; internal set; } = true;

    public enum State
    {
        Unknown = 0,
        Aiming = 1,
        Ok = 2,
        SmallArea = 3,
        TooClose = 4,
        TooDark = 5,
        ExcessiveMotion = 6,
        InsufficientFeatures = 7,
        Completed = 8,
        Prepare = 9,
    }

    /// <summary>What stopped the last check from letting the piece stand; <see cref="None"/> when nothing did.</summary>
    public enum Blocker
    {
        None = 0,
        TooClose = 1,
        OtherPiece = 2,
        Wall = 3,
        SmallFloor = 4,
    }

    /// <summary>The result of a placement check; <see cref="Done"/> and <see cref="Canceled"/> mark a placement's end.</summary>
    public enum SurfaceQuality
    {
        Bad = 0,
        Good = 1,
        Excellent = 2,
        Done = 3,
        Canceled = 4,
    }
}
