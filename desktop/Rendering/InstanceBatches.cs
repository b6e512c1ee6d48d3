using System.Numerics;

namespace Desktop.Rendering;

/// <summary>Instance matrices gathered by key over one pass, then handed out key by key: the keys in the order each
/// first came, each key's matrices in the order they came.</summary>
/// <remarks>A dictionary of lists did the same, but its lists passed from key to key through a spare stack and grew
/// again whenever one met a bigger group: allocations in fight frames. Here every array is kept and grows only when a
/// frame holds more than any before it.</remarks>
internal sealed class InstanceBatches<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, int> index;
    private TKey[] keys;
    private int[] counts, starts;
    private Matrix4x4[] items, sorted;
    private int[] owners;
    private int keyCount, count;
    private bool sealedUp;

    public InstanceBatches(int keyCapacity = 256, int instanceCapacity = 2048)
    {
        index = new Dictionary<TKey, int>(keyCapacity);
        keys = new TKey[keyCapacity];
        counts = new int[keyCapacity];
        starts = new int[keyCapacity];
        items = new Matrix4x4[instanceCapacity];
        sorted = new Matrix4x4[instanceCapacity];
        owners = new int[instanceCapacity];
    }

    /// <summary>The keys gathered since the last <see cref="Clear"/>.</summary>
    public int Count => keyCount;

    public void Add(TKey key, in Matrix4x4 instance)
    {
        if (!index.TryGetValue(key, out int k))
        {
            if (keyCount == keys.Length) GrowKeys();
            k = keyCount++;
            index.Add(key, k);
            keys[k] = key;
            counts[k] = 0;
        }
        if (count == items.Length) GrowItems();
        items[count] = instance;
        owners[count++] = k;
        counts[k]++;
        sealedUp = false;
    }

    /// <summary>Takes a key in its place in the order without an instance: what is left out of a pass then does not move the
    /// keys after it (their order decides which of two surfaces at one depth shows).</summary>
    public void Touch(TKey key)
    {
        if (index.ContainsKey(key)) return;
        if (keyCount == keys.Length) GrowKeys();
        int k = keyCount++;
        index.Add(key, k);
        keys[k] = key;
        counts[k] = 0;
        sealedUp = false;
    }

    public TKey Key(int k) => keys[k];

    /// <summary>The matrices of the k-th key, in the order they were added.</summary>
    public ReadOnlySpan<Matrix4x4> Instances(int k)
    {
        if (!sealedUp) Seal();
        return new ReadOnlySpan<Matrix4x4>(sorted, starts[k], counts[k]);
    }

    // One counting sort: stable, so each key keeps its matrices' order.
    private void Seal()
    {
        int at = 0;
        for (int k = 0; k < keyCount; k++) { starts[k] = at; at += counts[k]; }
        for (int k = 0; k < keyCount; k++) counts[k] = 0;
        for (int i = 0; i < count; i++)
        {
            int k = owners[i];
            sorted[starts[k] + counts[k]++] = items[i];
        }
        sealedUp = true;
    }

    public void Clear()
    {
        index.Clear();
        // No references kept to what went from the scene.
        Array.Clear(keys, 0, keyCount);
        keyCount = count = 0;
        sealedUp = false;
    }

    private void GrowKeys()
    {
        int n = keys.Length * 2;
        Array.Resize(ref keys, n);
        Array.Resize(ref counts, n);
        Array.Resize(ref starts, n);
    }

    private void GrowItems()
    {
        int n = items.Length * 2;
        Array.Resize(ref items, n);
        Array.Resize(ref owners, n);
        sorted = new Matrix4x4[n];
    }
}
