using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>A growable list in native memory, for the big scratch lists of chunk builds: kept between builds and
/// outside the collected heap, so building a city makes no large-object garbage and starts no full collection.</summary>
internal sealed unsafe class NativeList<T> : IDisposable where T : unmanaged
{
    private T* items;
    private int capacity;

    public int Count { get; private set; }

    public ref T this[int i]
    {
        get
        {
            if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
            return ref items[i];
        }
    }

    public void Add(T item)
    {
        if (Count == capacity) Grow();
        items[Count++] = item;
    }

    public void Clear() => Count = 0;

    public ReadOnlySpan<T> AsSpan() => new(items, Count);

    private void Grow()
    {
        int next = Math.Max(1024, capacity * 2);
        items = (T*)NativeMemory.Realloc(items, (nuint)next * (nuint)sizeof(T));
        capacity = next;
    }

    public void Dispose()
    {
        NativeMemory.Free(items);
        items = null;
        capacity = Count = 0;
    }
}
