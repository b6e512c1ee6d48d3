/*
 * Searches and steers in 3D for the base's Guide: findNewTarget takes a target, goToTarget chases
 * it, and m_targetDistance limits isWithinRange for both phases.
 */
using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>The homing missile on a 3D body.</summary>
public class SmartMissile3D : SmartMissile<Rigidbody, Vector3>
{
    // Room for the colliders around a missile in the city centre, so a search in flight does not grow it.
    private Collider[] found = new Collider[512];

    protected override Transform? findNewTarget()
    {
        int n;
        // A full buffer may have cut hits off, so it doubles, 512 to 1024, and searches again.
        while ((n = Physics.OverlapSphereNonAlloc(Transform.Position, m_searchRange, found)) == found.Length)
            found = new Collider[found.Length * 2];
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            if (!c.GameObject.CompareTag(m_targetTag)) continue;
            var p = c.Transform.Position;
            if (!isWithinRange(p)) continue;
            // Tightens the limit: a target taken at 6 later passes isWithinRange only while nearer
            // than 6.
            m_targetDistance = Vector3.Distance(p, Transform.Position);
            return c.Transform;
        }
        return null;
    }

    protected override bool isWithinRange(Vector3 coordinates)
    {
        var to = coordinates - Transform.Position;
        return to.Length() < m_targetDistance && AngleBetween(Transform.Forward, to) < HalfAngle;
    }

    protected override void goToTarget()
    {
        if (m_rigidbody == null || m_target == null) return;
        var (dir, dist) = ToAim(m_target.Position + m_targetOffset);
        m_direction = dir * Influence(dist);
        // Steer caps speed at the old one, so a body at rest stays at rest.
        var v = Steer(m_rigidbody.Velocity, m_guidanceIntensity * m_direction);
        m_rigidbody.Velocity = v;
        // A near-zero velocity gives no direction to face, so the rotation stays.
        if (v.LengthSquared() >= 1e-10f) Transform.LookAt(Transform.Position + v);
    }
}
