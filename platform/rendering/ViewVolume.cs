using System.Numerics;
using Platform.Objects;

namespace Platform.Rendering;

/// <summary>Whether a renderer's bounds can show in a camera's view: a camera skips the pre-render callbacks of what it cannot see.</summary>
public static class ViewVolume
{
    /// <summary>False only when every corner of the renderer's world box lies outside one side of the view volume.</summary>
    public static bool Sees(Camera cam, Renderer r)
    {
        if (r is not MeshRenderer { Mesh: { } mesh }) return true;
        var (min, max) = mesh.Bounds;
        var toClip = r.Transform.LocalToWorldMatrix * cam.WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1) * cam.ProjectionMatrix;
        int outside = 0b111111;
        for (int i = 0; i < 8 && outside != 0; i++)
        {
            var c = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var p = Vector4.Transform(new Vector4(c, 1f), toClip);
            int bits = 0;
            if (p.X < -p.W) bits |= 1;
            if (p.X > p.W) bits |= 2;
            if (p.Y < -p.W) bits |= 4;
            if (p.Y > p.W) bits |= 8;
            if (p.Z < 0f) bits |= 16;
            if (p.Z > p.W) bits |= 32;
            outside &= bits;
        }
        return outside == 0;
    }

    /// <summary>Where a renderer's bounds fall in the camera's view, normalised over its viewport and clamped to it (or to it
    /// grown by <paramref name="beyond"/> of its size on each side); null when part of them lies behind the eye (the rectangle
    /// is then unbounded).</summary>
    public static Rect? ScreenRect(Camera cam, Renderer r, float beyond = 0f)
    {
        if (r is not MeshRenderer { Mesh: { } mesh }) return null;
        var (min, max) = mesh.Bounds;
        var toClip = r.Transform.LocalToWorldMatrix * cam.WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1) * cam.ProjectionMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var p = Vector4.Transform(new Vector4(c, 1f), toClip);
            if (p.W <= 1e-5f) return null;
            float x = p.X / p.W * 0.5f + 0.5f, y = p.Y / p.W * 0.5f + 0.5f;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        float lo = -beyond, hi = 1f + beyond;
        x0 = Math.Clamp(x0, lo, hi); x1 = Math.Clamp(x1, lo, hi); y0 = Math.Clamp(y0, lo, hi); y1 = Math.Clamp(y1, lo, hi);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
