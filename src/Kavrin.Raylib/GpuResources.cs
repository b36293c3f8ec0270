using Kavrin.Engine.Rendering;

namespace Kavrin.Raylib;

/// <summary>
/// Remembers what was uploaded for which engine object, so the GPU copy is freed once the object
/// is released, uploaded anew, or garbage collected. GL objects can only be freed on the drawing
/// thread, hence a sweep the backend runs each frame rather than finalizers.
/// </summary>
internal sealed class GpuResources
{
    private readonly List<Entry> _entries = [];
    private int _sweepCountdown;

    public int Count => _entries.Count;

    /// <param name="owner">Held weakly: tracking keeps nothing alive.</param>
    public void Track(object owner, object handle, Action release) => _entries.Add(new Entry(new WeakReference(owner), handle, release));

    /// <summary>Frees copies that are no longer wanted; the full scan runs every 30 calls unless forced.</summary>
    public void Sweep(bool force = false)
    {
        if (!force && --_sweepCountdown > 0)
        {
            return;
        }

        _sweepCountdown = 30;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (IsStale(entry))
            {
                entry.Release();
                _entries.RemoveAt(i);
            }
        }
    }

    public void ReleaseAll()
    {
        foreach (var entry in _entries)
        {
            entry.Release();
            if (entry.Owner.Target is { } owner && ReferenceEquals(HandleOf(owner), entry.Handle))
            {
                ClearHandle(owner);
            }
        }

        _entries.Clear();
    }

    private static bool IsStale(Entry entry)
    {
        var owner = entry.Owner.Target;
        if (owner is null || !ReferenceEquals(HandleOf(owner), entry.Handle))
        {
            return true;
        }

        if (owner is Texture { IsReleased: true })
        {
            ClearHandle(owner);
            return true;
        }

        return false;
    }

    private static object? HandleOf(object owner) => owner switch
    {
        Mesh m => m.GpuHandle,
        Texture t => t.GpuHandle,
        _ => null,
    };

    private static void ClearHandle(object owner)
    {
        switch (owner)
        {
            case Mesh m:
                m.GpuHandle = null;
                break;
            case Texture t:
                t.GpuHandle = null;
                break;
        }
    }

    private sealed record Entry(WeakReference Owner, object Handle, Action Release);
}
