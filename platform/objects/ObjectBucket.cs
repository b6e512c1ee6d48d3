namespace Platform.Objects;

/// <summary>Active objects by tag or name, in the order they became active; constant-time first lookup.</summary>
internal sealed class ObjectBucket
{
    // A tag's bucket gets room for a fight's worth at once: tags set in play (every enemy shot takes its tag as it is
    // fired) are not among those sized ahead from the loaded scenes. Names are many and their buckets small.
    private GameObject?[] items;
    /// <summary>
    /// Everything before head is null, since additions go in at count; First can therefore resume
    /// its search there.
    /// </summary>
    private int count, head, holes;
    private readonly bool byTag;

    public ObjectBucket(bool byTag)
    {
        this.byTag = byTag;
        items = new GameObject?[byTag ? 32 : 4];
    }

    private ref int SlotOf(GameObject go) => ref byTag ? ref go.TagSlot : ref go.NameSlot;

    public void Add(GameObject go)
    {
        // A full array is compacted if more than half is holes, such as 3 of 4; otherwise it
        // doubles.
        if (count == items.Length) { if (holes > count / 2) Compact(); if (count == items.Length) Array.Resize(ref items, count * 2); }
        items[count] = go;
        SlotOf(go) = count++;
    }

    public void Remove(GameObject go)
    {
        ref int slot = ref SlotOf(go);
        // An unset or stale slot is only reset, so a second removal does not count another hole.
        if (slot < 0 || slot >= count || items[slot] != go) { slot = -1; return; }
        items[slot] = null;
        slot = -1;
        holes++;
        if (holes > 32 && holes > count / 2) Compact();
    }

    public void Reserve(int n)
    {
        if (items.Length < n) Array.Resize(ref items, n);
    }

    public GameObject? First()
    {
        while (head < count && items[head] == null) head++;
        return head < count ? items[head] : null;
    }

    public GameObject[] ToArray()
    {
        var list = new List<GameObject>(count - holes);
        AddTo(list);
        return list.ToArray();
    }

    public void AddTo(List<GameObject> into)
    {
        for (int i = head; i < count; i++) if (items[i] is { } g) into.Add(g);
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var g = items[r];
            if (g == null) continue;
            items[w] = g;
            SlotOf(g) = w++;
        }
        Array.Clear(items, w, count - w);
        count = w; head = 0; holes = 0;
    }
}
