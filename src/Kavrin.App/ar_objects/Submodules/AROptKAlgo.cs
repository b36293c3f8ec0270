using System.Numerics;
using static AR.Models.ARObjectModel;
using static AR.Submodules.SurfaceEdgeRecognizer;

namespace AR.Submodules;

/// <summary>
/// Grades the free space around an object being placed: does it fit on the plane at all (K1), and how
/// much of the safe-area margin it wants is free on each of its four sides (K2).
/// </summary>
public static class AROptKAlgo
{
    // the inputs of the last call, read by the criteria
    private static Vector2 _areaSize;
    private static ObjectSizeWithSafeArea? _objectSize;
    private static SurfaceEdgeCalculations? _surfaceEdgeCalculations;

    public enum SpaceGrade
    {
        NotAcceptable = 0,
        Good = 1,
        Excellent = 2,
    }

    /// <summary>
    /// The grade of an object of <paramref name="objectSize"/> on a plane of <paramref name="areaSize"/> (its extent
    /// along its own X and Z), with the free distances measured for the same object and plane.
    /// </summary>
    public static SpaceGrade AnalyzeSurface(Vector2 areaSize, ObjectSizeWithSafeArea objectSize, SurfaceEdgeCalculations surfaceEdgeCalculations)
    {
        ArgumentNullException.ThrowIfNull(objectSize);
        ArgumentNullException.ThrowIfNull(surfaceEdgeCalculations);
        _areaSize = areaSize;
        _objectSize = objectSize;
        _surfaceEdgeCalculations = surfaceEdgeCalculations;

        if (!K1())
        {
            return SpaceGrade.NotAcceptable;
        }

        var grades = K2Grade();
        ARAnalytics.UpdateGrades(grades);
        if (grades.Any(g => g < 0f))
        {
            return SpaceGrade.NotAcceptable;
        }

        return grades.Any(g => g < 1f) ? SpaceGrade.Good : SpaceGrade.Excellent;
    }

    internal static void ResetStatics()
    {
        _areaSize = default;
        _objectSize = null;
        _surfaceEdgeCalculations = null;
    }

    /// <summary>Whether the object's collider fits within the plane's size; a plane of no size fits nothing.</summary>
    private static bool K1()
    {
        // world-axis collider sizes against the plane's own axes, unturned
        var size = _objectSize!.ColliderLinearSize;
        return size.Z / _areaSize.Y <= 1f && size.X / _areaSize.X <= 1f;
    }

    /// <summary>The grades of the sides X+, X-, Z+, Z-.</summary>
    private static float[] K2Grade()
    {
        var free = _surfaceEdgeCalculations!;
        var margin = _objectSize!.Area;
        return
        [
            K2GradeCalc(free.XPlus, margin.XPos),
            K2GradeCalc(free.XMinus, margin.XNeg),
            K2GradeCalc(free.ZPlus, margin.ZPos),
            K2GradeCalc(free.ZMinus, margin.ZNeg),
        ];
    }

    /// <summary>The share of the margin <paramref name="d"/> that the free distance <paramref name="v"/> covers; a full margin grades 1.</summary>
    private static float K2GradeCalc(float v, float d) => v < d ? v / d : 1f;
}
