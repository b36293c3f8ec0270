namespace Kavrin.Engine.AR;

/// <summary>Names one trackable (a plane or a feature point) for as long as it is tracked; two halves of 64 bits.</summary>
public readonly record struct TrackableId(ulong SubId1, ulong SubId2)
{
    public static TrackableId Invalid => default;

    public bool IsValid => SubId1 != 0 || SubId2 != 0;

    /// <summary>Both halves in upper-case hex, 16 digits each: "0123456789ABCDEF-0000000000000001".</summary>
    public override string ToString() => $"{SubId1:X16}-{SubId2:X16}";
}
