/*
 * Adds direction constants and vector operations to System.Numerics, with angles in degrees except
 * for the radian limit of RotateTowards. That method joins the others: Angle measures the gap,
 * Slerp turns along it, and Mathf.MoveTowards changes the length separately. Tiny vectors are
 * caught before division, which would otherwise give NaN or huge values.
 */
using System.Numerics;

namespace Platform.Maths;

/// <summary>Vector helpers with the engine's conventions: +X right, +Y up, +Z forward.</summary>
public static class Vec3
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static float Magnitude(this Vector3 v) => v.Length();

    /// <summary>Angle between two directions, in degrees, 0..180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the quotient slightly past 1, where Acos returns NaN.
        float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return angle * (sign == 0 ? 1 : sign);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float dist = d.Length();
        // A negative maxDistance moves away from target; the test for 0 then prevents a division
        // by zero when both points coincide.
        if (dist <= maxDistance || dist == 0f) return target;
        return current + d / dist * maxDistance;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation of directions: rotates and scales a toward b.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        Vector3 na = a / la, nb = b / lb;
        float dot = Mathf.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        Vector3 rel = nb - na * dot;
        if (rel.LengthSquared() < 1e-12f)
        {
            // Same direction: there is no turn to make, so a straight blend of the lengths is
            // enough.
            if (dot > 0f) return Vector3.Lerp(a, b, t);
            rel = MathF.Abs(na.X) < 0.9f ? Vector3.Cross(na, Right) : Vector3.Cross(na, Up);
        }
        rel = Vector3.Normalize(rel);
        Vector3 dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        // Length blends apart from the turn: (2, 0, 0) to (0, 0, 4) at t = 0.5 turns 45 degrees
        // with length 3, about (2.12, 0, 2.12).
        return dir * Mathf.LerpUnclamped(la, lb, t);
    }

    /// <summary>Turns current toward target by at most maxRadians and changes its length by at most maxMagnitudeDelta.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxMagnitudeDelta)
    {
        float lc = current.Length(), lt = target.Length();
        // Without a direction on both sides there is no angle to turn through, so the vector moves
        // in a straight line.
        if (lc < 1e-6f || lt < 1e-6f) return MoveTowards(current, target, maxMagnitudeDelta);
        float angle = Angle(current, target) * Mathf.Deg2Rad;
        float newLen = Mathf.MoveTowards(lc, lt, maxMagnitudeDelta);
        if (angle < 1e-6f) return target / lt * newLen;
        float t = MathF.Min(1f, maxRadians / angle);
        return Slerp(current / lc, target / lt, t).Normalized() * newLen;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        // Dividing by the squared length lets the normal have other lengths than 1: (1, 2, 3) with
        // normal (0, 2, 0) gives (1, 0, 3).
        return sq < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Comparing squares spares the root for short vectors; a zero vector fails the test and
        // never reaches the division.
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }
}
