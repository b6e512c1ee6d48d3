using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>Bodies moving more than their inner radius in a step are swept along their path and stop at the first solid thing;
/// shorter moves are held by the solver's speculative contacts.</summary>
internal sealed class FastBodySweeps(ColliderRegistry reg)
{
    private struct SweepVisitor : IGridVisitor
    {
        public ColliderRegistry Registry;
        public Rigidbody Body;
        public Collider Self;
        public Vector3 Origin, Dir;
        public float Radius;
        public float BestT;
        public Vector3 Normal;
        public Collider? Hit;

        public bool Visit(int item)
        {
            var c = Registry.slots[item]!;
            if (c.IsTrigger || c.body == Body || !Registry.MayInteract(Self, c)) return true;
            if (c.body != null && !c.body.IsKinematic && !c.body.sleeping) return true; // bodies meet through contacts
            if (Geometry.RayShape(Origin, Dir, BestT, Radius, c.shape, out float t, out Vector3 n) && t < BestT)
            {
                BestT = t; Normal = n; Hit = c;
            }
            return true;
        }
    }

    /// <summary>Bodies moving more than their inner radius in a step are swept along their path and stop at the first solid thing.</summary>
    internal void SweepFastBodies(float dt)
    {
        var bodies = reg.bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.sweepScale = 1f;
            if (b.IsKinematic || b.sleeping) continue;
            Vector3 d = b.velocity * dt;
            float len = d.Length();
            if (len < 1e-6f) continue;
            Vector3 dir = d / len;
            float best = len;
            Vector3 normal = default;
            Collider? hit = null;
            foreach (var c in b.colliders)
            {
                if (c.IsTrigger) continue;
                float r = c.shape.InnerRadius;
                if (len <= r) continue; // shorter moves are caught by the speculative contacts
                var v = new SweepVisitor { Registry = reg, Body = b, Self = c, Origin = c.shape.Center, Dir = dir, Radius = r, BestT = best };
                Vector3 end = v.Origin + d;
                reg.grid.Query(new Aabb(Vector3.Min(v.Origin, end) - new Vector3(r), Vector3.Max(v.Origin, end) + new Vector3(r)), ref v);
                if (v.Hit != null && v.BestT < best) { best = v.BestT; normal = v.Normal; hit = v.Hit; }
            }
            if (hit == null) continue;
            b.sweepScale = MathF.Max(0f, best - 0.01f) / len;
            float vn = Vector3.Dot(b.velocity, normal);
            if (vn < 0f)
            {
                float e = 0.5f * ((hit.Material?.Bounciness ?? 0f) + (b.colliders[0].Material?.Bounciness ?? 0f));
                b.velocity -= normal * ((1f + e) * vn);
            }
        }
    }
}
