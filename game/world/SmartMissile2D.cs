/*
 * Supplies the 2D search, range test and steering that the base class's Guide calls on each
 * physics step. Search and steering share m_targetDistance: it starts as the search range and
 * becomes the target's distance once one is found.
 */
using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>The homing missile on a 2D body, in the x-y plane.</summary>
public class SmartMissile2D : SmartMissile<Rigidbody2D, Vector2>
{
    private Collider2D[] found = new Collider2D[32];

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    protected override Transform? findNewTarget()
    {
        int n;
        var me = Xy(Transform.Position);
        // A full buffer may have cut off results, so it doubles (32, then 64) and the query
        // repeats until there is room to spare.
        while ((n = Physics2D.OverlapCircleNonAlloc(me, m_searchRange, found, Physics2D.AllLayers)) == found.Length)
            found = new Collider2D[found.Length * 2];
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            if (!c.GameObject.CompareTag(m_targetTag)) continue;
            var p = c.Transform.Position;
            if (!isWithinRange(p)) continue;
            m_targetDistance = Vector2.Distance(Xy(p), me);
            return c.Transform;
        }
        return null;
    }

    protected override bool isWithinRange(Vector3 coordinates)
    {
        var to = Xy(coordinates) - Xy(Transform.Position);
        var fwd = Xy(Transform.Forward);
        // While a target is held, the limit is its distance when found: one picked up at 6 units
        // fails this test at 6 or more.
        return to.Length() < m_targetDistance && AngleBetween(new Vector3(fwd, 0f), new Vector3(to, 0f)) < HalfAngle;
    }

    protected override void goToTarget()
    {
        if (m_rigidbody == null || m_target == null) return;
        var (dir, dist) = ToAim(m_target.Position + new Vector3(m_targetOffset, 0f));
        var d = dir * Influence(dist);
        m_direction = Xy(d);
        var v = Steer(new Vector3(m_rigidbody.Velocity, 0f), new Vector3(m_guidanceIntensity * m_direction, 0f));
        m_rigidbody.Velocity = Xy(v);
        var p = Transform.Position;
        // Aiming at the missile's own Z keeps its forward in the plane; a near-zero velocity gives
        // no direction to face.
        if (v.LengthSquared() >= 1e-10f) Transform.LookAt(new Vector3(p.X + v.X, p.Y + v.Y, p.Z));
    }
}
