using System.Numerics;
using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>Which vertex a corner (a position and a packed colour) already has in the chunk being built: an
/// open-addressed table in native memory, emptied in O(1) by moving to a new generation, so that building a city
/// makes no garbage (a dictionary of this size lives on the large-object heap and its growth starts full collections).</summary>
internal sealed unsafe class CornerTable : IDisposable
{
    private struct Slot
    {
        public Vector3 Position;
        public uint Color;
        public int Vertex;
        public int Generation; // the slot is in use only in the generation it was written in
    }

    private Slot* slots;
    private int mask = -1;
    private int count, generation = 1;

    /// <summary>Forgets every corner.</summary>
    public void Clear()
    {
        count = 0;
        if (++generation == int.MaxValue)
        {
            // Once in two billion clears: the stamps start again from a wiped table.
            if (slots != null) NativeMemory.Clear(slots, (nuint)(mask + 1) * (nuint)sizeof(Slot));
            generation = 1;
        }
    }

    /// <summary>The vertex of the corner, or -1 when it has none yet.</summary>
    public int Find(Vector3 position, uint color)
    {
        if (slots == null) return -1;
        for (int i = Hash(position, color) & mask; ; i = (i + 1) & mask)
        {
            ref var s = ref slots[i];
            if (s.Generation != generation) return -1;
            if (s.Color == color && s.Position.Equals(position)) return s.Vertex;
        }
    }

    /// <summary>Records the corner's vertex; the corner must not be in the table yet.</summary>
    public void Add(Vector3 position, uint color, int vertex)
    {
        if (2 * (count + 1) > mask + 1) Grow();
        Put(position, color, vertex);
        count++;
    }

    private void Put(Vector3 position, uint color, int vertex)
    {
        int i = Hash(position, color) & mask;
        while (slots[i].Generation == generation) i = (i + 1) & mask;
        slots[i] = new Slot { Position = position, Color = color, Vertex = vertex, Generation = generation };
    }

    private void Grow()
    {
        var old = slots;
        int oldSize = mask + 1;
        int size = Math.Max(1024, oldSize * 2);
        slots = (Slot*)NativeMemory.AllocZeroed((nuint)size * (nuint)sizeof(Slot));
        mask = size - 1;
        int kept = generation;
        generation = 1;
        for (int i = 0; i < oldSize; i++)
            if (old[i].Generation == kept) Put(old[i].Position, old[i].Color, old[i].Vertex);
        NativeMemory.Free(old);
    }

    // Equal positions hash alike (float's own hash treats 0 and -0 as one, as Equals does).
    private static int Hash(Vector3 p, uint color) => HashCode.Combine(p.X, p.Y, p.Z, color) & int.MaxValue;

    public void Dispose()
    {
        NativeMemory.Free(slots);
        slots = null;
        mask = -1;
        count = 0;
    }
}
