using System.Numerics;
using RL = Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Flat-faced shapes merged as corners shared between faces, each face lit from one of its corners.</summary>
/// <remarks>GL hands a flat value from a triangle's last corner, so the vertex shader lights each face once at that
/// corner and the pixels only blend in the fog. Every triangle is turned (its winding kept) to end on a corner that
/// carries its face's normal; a corner already carrying another face's is copied. A box keeps its eight corners.</remarks>
internal sealed class FacetedCorners
{
    private readonly NativeList<Vector3> pos, nrm;
    private readonly NativeList<Vector2> uv;
    private readonly NativeList<RL.Color> col;
    private readonly NativeList<Vector4> ext;
    private readonly NativeList<int> idx;
    private readonly CornerTable shared;

    // The last copy made, so the other half of its face finds it too.
    private int copy = -1;
    private uint copyColor;

    public FacetedCorners(NativeList<Vector3> pos, NativeList<Vector3> nrm, NativeList<Vector2> uv, NativeList<RL.Color> col,
        NativeList<Vector4> ext, NativeList<int> idx, CornerTable shared)
    {
        (this.pos, this.nrm, this.uv, this.col, this.ext, this.idx, this.shared) = (pos, nrm, uv, col, ext, idx, shared);
    }

    /// <summary>Most vertices one triangle can add (its three corners and a copy).</summary>
    public const int MaxNewPerTriangle = 4;

    /// <summary>The face's normal, either way round (the shader turns it to the viewer); zero for a sliver.</summary>
    public static Vector3 FaceOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var f = Vector3.Cross(b - a, c - a);
        float len = f.Length();
        return len > 1e-12f ? f / len : Vector3.Zero;
    }

    private static bool SameFace(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Dot(a, b)) > 0.9999f;

    /// <summary>Forgets the corners (the build lists were emptied).</summary>
    public void Clear()
    {
        shared.Clear();
        copy = -1;
    }

    /// <summary>Adds triangle <paramref name="t"/> (its first index) of a mesh whose corners are in world space.</summary>
    public void Add(ReadOnlySpan<Vector3> world, ReadOnlySpan<int> indices, int t, ReadOnlySpan<RL.Color> c, Vector4 extra)
    {
        Span<Vector3> p = stackalloc Vector3[3], next = stackalloc Vector3[3];
        for (int k = 0; k < 3; k++) p[k] = world[indices[t + k]];
        var face = FaceOf(p[0], p[1], p[2]);
        // The other half of a quad, so both halves can be lit from one corner.
        int nextLength = 0;
        if (t + 5 < indices.Length)
        {
            for (int k = 0; k < 3; k++) next[k] = world[indices[t + 3 + k]];
            if (SameFace(face, FaceOf(next[0], next[1], next[2]))) nextLength = 3;
        }
        Add(p, face, c, extra, next[..nextLength]);
    }

    /// <summary>Adds a triangle (<paramref name="face"/> its normal) with its corners' colours; <paramref name="next"/> is the next triangle's corners when it
    /// lies in the same face (its other half), so both can end on the same corner.</summary>
    private void Add(ReadOnlySpan<Vector3> p, Vector3 face, ReadOnlySpan<RL.Color> c, Vector4 extra, ReadOnlySpan<Vector3> next)
    {
        Span<int> tri = stackalloc int[3];
        int same = -1, free = -1, freeShared = -1;
        for (int k = 0; k < 3; k++)
        {
            uint packed = Pack(c[k]);
            int j = shared.Find(p[k], packed);
            if (j < 0)
            {
                j = pos.Count;
                shared.Add(p[k], packed, j);
                pos.Add(p[k]); nrm.Add(Vector3.Zero); uv.Add(Vector2.Zero); col.Add(c[k]); ext.Add(extra);
            }
            tri[k] = j;
            if (face == Vector3.Zero) continue;
            if (copy >= 0 && copyColor == packed && pos[copy] == p[k] && SameFace(nrm[copy], face) && ext[copy] == extra) { tri[k] = j = copy; same = k; }
            if (ext[j] != extra) continue;
            if (nrm[j] == Vector3.Zero)
            {
                if (free < 0) free = k;
                if (freeShared < 0 && next.IndexOf(p[k]) >= 0) freeShared = k;
            }
            else if (same < 0 && SameFace(nrm[j], face)) same = k;
        }
        int last = same >= 0 ? same : freeShared >= 0 ? freeShared : free;
        if (face != Vector3.Zero)
        {
            if (last < 0)
            {
                last = 2;
                copy = pos.Count;
                copyColor = Pack(c[2]);
                pos.Add(p[2]); nrm.Add(face); uv.Add(Vector2.Zero); col.Add(c[2]); ext.Add(extra);
                tri[2] = copy;
            }
            else nrm[tri[last]] = face;
        }
        else last = 2;
        // Turned, not mirrored: the winding stays.
        idx.Add(tri[(last + 1) % 3]); idx.Add(tri[(last + 2) % 3]); idx.Add(tri[last]);
    }

    private static uint Pack(RL.Color c) => (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
}
