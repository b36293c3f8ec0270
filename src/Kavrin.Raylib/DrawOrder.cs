using Kavrin.Engine.Rendering;

namespace Kavrin.Raylib;

/// <summary>
/// The order a camera draws in: opaque queues (up to 2500) first, by queue and then near to far so
/// hidden surfaces are rejected early; then transparent queues, by queue and then far to near so
/// blending composes correctly. Equal keys keep scene order.
/// </summary>
public static class DrawOrder
{
    public static List<DrawItem> Sort(IEnumerable<DrawItem> items)
    {
        var list = items.ToList();
        list.Sort(Compare);
        return list;
    }

    public static int Compare(DrawItem a, DrawItem b)
    {
        var aTransparent = RenderQueues.IsTransparent(a.Queue);
        var bTransparent = RenderQueues.IsTransparent(b.Queue);
        if (aTransparent != bTransparent)
        {
            return aTransparent ? 1 : -1;
        }

        var byQueue = a.Queue.CompareTo(b.Queue);
        if (byQueue != 0)
        {
            return byQueue;
        }

        var byDistance = aTransparent ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
    }
}
