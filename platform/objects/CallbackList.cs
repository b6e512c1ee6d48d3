/*
 * Holds behaviours in the order they were added, while each behaviour stores its own index through
 * Slot, so Remove needs no search. Remove only nulls the entry, which keeps other indexes valid
 * during a pass; readers must skip nulls below Count. Compact then closes the gaps.
 */
namespace Platform.Objects;

internal enum CallbackKind { Update, LateUpdate, FixedUpdate, OnGUI, WillRender }

/// <summary>One dispatch list per callback: only behaviours that override it, removals leave holes that are compacted at frame end.</summary>
internal sealed class CallbackList
{
    private readonly CallbackKind kind;
    internal EngineBehaviour?[] Items = new EngineBehaviour?[64];
    internal int Count;
    private int holes;

    public CallbackList(CallbackKind kind) => this.kind = kind;

    public void Add(EngineBehaviour b)
    {
        ref int slot = ref b.Slot(kind);
        // A slot of -1 means not listed, so adding twice does nothing.
        if (slot >= 0) return;
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        Items[Count] = b;
        slot = Count++;
    }

    public void Reserve(int n)
    {
        if (Items.Length < n) Array.Resize(ref Items, n);
    }

    public void Remove(EngineBehaviour b)
    {
        ref int slot = ref b.Slot(kind);
        if (slot < 0) return;
        Items[slot] = null;
        slot = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var b = Items[r];
            if (b == null) continue;
            Items[w] = b;
            // Survivors keep their order and learn their new index: A, null, C becomes A, C with
            // C's slot 1.
            b.Slot(kind) = w++;
        }
        Array.Clear(Items, w, Count - w);
        Count = w;
        holes = 0;
    }
}
