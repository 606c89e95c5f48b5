namespace Rapsheet.Engine;

/// <summary>
/// A stable, allocation-free sort for the short lists the frame loop orders every frame (canvases,
/// anchors, layouts, colliders): equal keys keep their order, which is creation order.
/// </summary>
internal static class StableSort
{
    /// <summary>Sorts by ascending key. Pass a static lambda so that no closure is allocated.</summary>
    public static void By<T>(Span<T> items, Func<T, int> key)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var k = key(item);
            var j = i - 1;
            while (j >= 0 && key(items[j]) > k) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }

    public static void By<T>(List<T> items, Func<T, int> key) =>
        By(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items), key);
}
