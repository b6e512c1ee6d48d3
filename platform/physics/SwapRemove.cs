namespace Platform.Dynamics;

internal static class SwapRemoveExtensions
{
    /// <summary>Drops item i in O(1) by moving the last item into its slot. Returns the item now at i
    /// (the one removed, when it was last) so the caller can update that item's stored index.</summary>
    internal static T SwapRemoveAt<T>(this List<T> list, int i)
    {
        int last = list.Count - 1;
        var moved = list[i] = list[last];
        list.RemoveAt(last);
        return moved;
    }
}
