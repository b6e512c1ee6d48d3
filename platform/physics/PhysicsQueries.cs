/*
 * Answers ray, sphere-cast and overlap queries by handing a struct visitor to the registry's grid,
 * which calls it back with candidate slots. The visitor drops unwanted triggers, runs the exact
 * shape test, then checks the layer. It goes by ref, so what it found is still there when the grid
 * returns. Overlap results gather in one reused list and are sorted by join serial, so grid order
 * never shows; the next overlap query overwrites that list, so callers get copies.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>Ray, sphere and overlap queries against the 3D world's colliders, through the grid.</summary>
internal sealed class PhysicsQueries(PhysicsWorld world, ColliderRegistry reg)
{
    /// <summary>
    /// A field rather than only the constructor parameter, because the nested visitors reach it
    /// through Owner.
    /// </summary>
    private readonly ColliderRegistry reg = reg;
    // Room for a search in the city centre (a missile's, a blast's): growing it was an allocation in the fight.
    private readonly List<Collider> queryList = new(512);

    /// <summary>
    /// Overlap results stay in the list after a query and would keep their colliders alive; the ray
    /// list needs no such call, as RaycastAll empties it itself.
    /// </summary>
    internal void ForgetResults() => queryList.Clear();

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && world.QueriesHitTriggers);

    private struct RayVisitor : IGridRayVisitor, IGridVisitor
    {
        public PhysicsQueries Owner;
        public Vector3 Origin, Dir;
        public float Radius;
        public int Mask;
        public bool Triggers;
        public Collider? Best;
        public float BestT;
        public Vector3 Normal;
        public List<RaycastHit>? All;

        /// <summary>
        /// Returns how far the search still has to reach: maxT unchanged for a rejected collider or
        /// when collecting all hits, otherwise the distance of this hit, so farther colliders can
        /// be skipped.
        /// </summary>
        public float Visit(int item, float maxT)
        {
            if (!Triggers && Owner.reg.triggers[item]) return maxT;
            if (!Geometry.RayShape(Origin, Dir, maxT, Radius, Owner.reg.shapes[item], out float t, out Vector3 n)) return maxT;
            var c = Owner.reg.slots[item]!;
            if ((Mask & (1 << (c.GameObject.Layer & 31))) == 0) return maxT;
            if (All != null)
            {
                // Origin + Dir * t is the sphere's centre at the hit; stepping back Radius along
                // the normal gives the surface point. With Radius 0 both are the same.
                All.Add(new RaycastHit { Collider = c, Distance = t, Point = Origin + Dir * t - n * Radius, Normal = n });
                return maxT;
            }
            // Equal distances go to the collider that joined first, so results do not depend on the grid.
            if (Best == null || t < BestT || (t == BestT && c.serial < Best.serial))
            {
                Best = c; BestT = t; Normal = n;
            }
            return t;
        }

        // Shape casts look at every collider near the path.
        public bool Visit(int item)
        {
            // A box query carries no ray length, so BestT does that job: it must start at the
            // cast's full length, and each hit shortens it for the colliders that follow.
            BestT = Visit(item, BestT);
            return true;
        }
    }

    /// <summary>
    /// Distances are in world units whatever the direction's length: direction (0,0,5) with
    /// maxDistance 10 reaches 10, not 50. Bad input gives false and a default hit.
    /// </summary>
    private bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!Mathf.IsFinite(origin) || !Mathf.IsFinite(direction) || float.IsNaN(maxDistance) || !float.IsFinite(radius)) return false;
        float len = direction.Length();
        if (len < 1e-12f || maxDistance < 0f) return false;
        Vector3 dir = direction / len;
        // Infinity becomes a finite length, since infinity times a zero direction component would
        // be NaN.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        var v = new RayVisitor { Owner = this, Origin = origin, Dir = dir, Radius = radius, Mask = layerMask, Triggers = HitsTriggers(q), BestT = max };
        if (radius <= 0f) reg.grid.RayCast(origin, dir, max, ref v);
        else
        {
            // A swept sphere is searched through the box around its whole path, which grows with
            // length, hence the cap. From the origin along +X for 10 with radius 1, the box runs
            // from (-1,-1,-1) to (11,1,1).
            max = MathF.Min(max, 1e5f);
            Vector3 end = origin + dir * max;
            reg.grid.Query(new Aabb(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius)), ref v);
        }
        if (v.Best == null) return false;
        hit = new RaycastHit { Collider = v.Best, Distance = v.BestT, Point = origin + dir * v.BestT - v.Normal * radius, Normal = v.Normal };
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
        => Cast(origin, direction, 0f, out hit, maxDistance, layerMask, q);

    /// <summary>
    /// A negative radius becomes 0 and so a plain ray; NaN passes through Max and is refused in
    /// Cast.
    /// </summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
        => Cast(origin, direction, MathF.Max(0f, radius), out hit, maxDistance, layerMask, q);

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        RaycastAll(origin, direction, rayHits, maxDistance, layerMask, q);
        var result = rayHits.ToArray();
        rayHits.Clear(); // holds no collider alive
        return result;
    }

    // Kept between queries: a camera casts every frame.
    private readonly List<RaycastHit> rayHits = new(64);

    /// <summary>All hits along the ray, nearest first, into the caller's list (cleared first).</summary>
    internal void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> all, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // Cleared before the checks, so refused input leaves an empty list, not the previous hits.
        all.Clear();
        if (!Mathf.IsFinite(origin) || !Mathf.IsFinite(direction) || float.IsNaN(maxDistance)) return;
        float len = direction.Length();
        if (len < 1e-12f || maxDistance < 0f) return;
        Vector3 dir = direction / len;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        var v = new RayVisitor { Owner = this, Origin = origin, Dir = dir, Mask = layerMask, Triggers = HitsTriggers(q), BestT = max, All = all };
        reg.grid.RayCast(origin, dir, max, ref v);
        // List.Sort is not stable, so equal distances need the serial: distances 4, 2, 2 with
        // serials 1, 9, 3 come out as serials 3, 9, 1.
        all.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.serial.CompareTo(b.Collider!.serial));
    }

    private struct SphereVisitor : IGridVisitor
    {
        public PhysicsQueries Owner;
        public Vector3 Center;
        public float Radius;
        public int Mask;
        public bool Triggers;
        public bool StopAtFirst;
        public bool Found;

        /// <summary>
        /// Returning true asks the grid to go on, false ends the query.
        /// </summary>
        public bool Visit(int item)
        {
            if (!Triggers && Owner.reg.triggers[item]) return true;
            // Touching counts: with Radius 2, a surface 2 away is kept and one 2.1 away is not.
            if (Owner.reg.shapes[item].SignedDistance(Center) > Radius) return true;
            var c = Owner.reg.slots[item]!;
            if ((Mask & (1 << (c.GameObject.Layer & 31))) == 0) return true;
            Found = true;
            if (StopAtFirst) return false;
            Owner.queryList.Add(c);
            return true;
        }
    }

    /// <summary>
    /// Leaves the sorted matches in queryList, empty for bad input. A radius of 0 is valid and
    /// tests a point.
    /// </summary>
    private void CollectSphere(Vector3 p, float r, int layerMask, QueryTriggerInteraction q)
    {
        queryList.Clear();
        if (!Mathf.IsFinite(p) || !float.IsFinite(r) || r < 0f) return;
        var box = new Aabb(p - new Vector3(r), p + new Vector3(r));
        var v = new SphereVisitor { Owner = this, Center = p, Radius = r, Mask = layerMask, Triggers = HitsTriggers(q) };
        reg.grid.Query(box, ref v);
        SortBySerial(queryList);
    }

    /// <summary>Orders by when the colliders first joined the world (insertion sort: result lists are short).</summary>
    internal static void SortBySerial(List<Collider> list)
    {
        // Serials 5, 2, 9, 3 become 2, 5, 9, 3 and then 2, 3, 5, 9. The cost grows with the square
        // of the count when the order is badly mixed.
        for (int i = 1; i < list.Count; i++)
        {
            var k = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].serial > k.serial) { list[j + 1] = list[j]; j--; }
            list[j + 1] = k;
        }
    }

    internal Collider[] OverlapSphere(Vector3 p, float r, int layerMask, QueryTriggerInteraction q)
    {
        CollectSphere(p, r, layerMask, q);
        return queryList.Count == 0 ? Array.Empty<Collider>() : queryList.ToArray();
    }

    internal int OverlapSphere(Vector3 p, float r, Collider[] results, int layerMask, QueryTriggerInteraction q)
    {
        CollectSphere(p, r, layerMask, q);
        // The cut comes after the sort, so a short array gets the earliest joined: room for 3 of 5
        // matches returns 3. Entries past n keep their old values.
        int n = Math.Min(results.Length, queryList.Count);
        for (int i = 0; i < n; i++) results[i] = queryList[i];
        return n;
    }

    /// <summary>
    /// One match settles the answer, so this stops there and leaves queryList untouched.
    /// </summary>
    internal bool CheckSphere(Vector3 p, float r, int layerMask, QueryTriggerInteraction q)
    {
        if (!Mathf.IsFinite(p) || !float.IsFinite(r) || r < 0f) return false;
        var box = new Aabb(p - new Vector3(r), p + new Vector3(r));
        var v = new SphereVisitor { Owner = this, Center = p, Radius = r, Mask = layerMask, Triggers = HitsTriggers(q), StopAtFirst = true };
        reg.grid.Query(box, ref v);
        return v.Found;
    }
}
