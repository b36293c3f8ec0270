namespace Kavrin.Engine.Assets;

/// <summary>
/// How far the bytes of a load have come. <see cref="TotalBytes"/> is 0 until the size is known (a
/// content store that sends no length keeps it 0 until the end); <see cref="IsDone"/> means no more bytes will come.
/// </summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
{
    /// <summary>0..1; 1 once done, 0 while the total is unknown.</summary>
    public float Percent => IsDone ? 1f : TotalBytes > 0 ? (float)Math.Min(1.0, (double)DownloadedBytes / TotalBytes) : 0f;
}
