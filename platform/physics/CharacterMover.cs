using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>Moves character controllers through the 3D world: in short stages, pushed out of what they run into, up
/// ledges no higher than their step and never up slopes past their limit.</summary>
internal sealed class CharacterMover(ColliderRegistry reg)
{
    private readonly ColliderRegistry reg = reg;
    private readonly List<Collider> queryList = new();

    internal void ForgetResults() => queryList.Clear();

    private struct CollectVisitor : IGridVisitor
    {
        public CharacterMover Owner;
        public CharacterController Self;

        public bool Visit(int item)
        {
            var c = Owner.reg.slots[item]!;
            if (c.IsTrigger || c == Self || c.controller == Self || !Owner.reg.MayInteract(Self, c)) return true;
            Owner.queryList.Add(c);
            return true;
        }
    }

    /// <summary>Moves a controller in short stages; after each stage it is pushed out of what it went into. Ground within
    /// the slope limit only lifts it (no sliding down walkable slopes), steeper faces only push sideways (no climbing),
    /// and a ledge no higher than the step offset lifts it on top.</summary>
    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        var t = cc.Transform;
        Vector3 pos = t.Position;
        if (cc.slot < 0 || !Mathf.IsFinite(pos))
        {
            if (Mathf.IsFinite(pos)) t.Position = pos + motion;
            return CollisionFlags.None;
        }
        float len = motion.Length();
        if (len < cc.MinMoveDistance) return cc.Flags;
        Quaternion rot = t.Rotation;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        float radius = cc.BuildShape(pos, rot, scale).Radius;
        int stages = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(radius * 0.5f, 0.01f)), 1, 64);
        Vector3 stage = motion / stages;
        var flags = CollisionFlags.None;
        for (int i = 0; i < stages; i++)
        {
            pos += stage;
            pos = PushOut(cc, pos, rot, scale, stage, ref flags);
        }
        t.Position = pos;
        reg.RefreshShape(cc);
        reg.UpdateProxy(cc);
        return flags;
    }

    private Vector3 PushOut(CharacterController cc, Vector3 pos, Quaternion rot, Vector3 scale, Vector3 stage, ref CollisionFlags flags)
    {
        float cosSlope = MathF.Cos(cc.SlopeLimit * Mathf.Deg2Rad);
        float skin = MathF.Max(cc.SkinWidth, 0.001f);
        for (int iter = 0; iter < 6; iter++)
        {
            var shape = cc.BuildShape(pos, rot, scale);
            var box = shape.ComputeAabb().Inflated(skin);
            queryList.Clear();
            var v = new CollectVisitor { Owner = this, Self = cc };
            reg.grid.Query(box, ref v);
            float deepest = 0f;
            Contact3 worst = default;
            for (int i = 0; i < queryList.Count; i++)
            {
                Manifold m = default;
                if (!Narrow.Collide(shape, queryList[i].shape, skin, ref m)) continue;
                for (int k = 0; k < m.Count; k++)
                {
                    ref readonly var p = ref m.Points[k];
                    Vector3 outward = -p.Normal;
                    // Touching within the skin while moving into it counts as contact.
                    if (p.Separation < skin && Vector3.Dot(stage, outward) < 0f) flags |= Classify(outward, cosSlope);
                    if (p.Separation < deepest) { deepest = p.Separation; worst = p; }
                }
            }
            if (deepest >= 0f) break;
            Vector3 n = -worst.Normal;
            float depth = -deepest;
            var kind = Classify(n, cosSlope);
            if (kind == CollisionFlags.Below)
            {
                pos.Y += depth / MathF.Max(n.Y, 0.05f);
                flags |= CollisionFlags.Below;
                continue;
            }
            if (kind == CollisionFlags.Sides)
            {
                float foot = shape.P0.Y - shape.Radius;
                float ledge = worst.Point.Y - foot;
                if (ledge > 0.001f && ledge <= cc.StepOffset && LedgeTop(cc, worst.Point, n, foot, cosSlope))
                {
                    // Lift the bottom sphere over the edge.
                    Vector3 bottom = shape.P0;
                    float dh = new Vector2(worst.Point.X - bottom.X, worst.Point.Z - bottom.Z).Length();
                    float r = shape.Radius;
                    float lift = dh < r ? worst.Point.Y + MathF.Sqrt(r * r - dh * dh) - bottom.Y + 0.001f : 0f;
                    if (lift > 0f && lift <= cc.StepOffset + r)
                    {
                        pos.Y += lift;
                        flags |= CollisionFlags.Below;
                        continue;
                    }
                }
                flags |= CollisionFlags.Sides;
                Vector3 h = new(n.X, 0f, n.Z);
                float h2 = h.LengthSquared();
                if (n.Y > 0f && h2 > 1e-4f) pos += h * MathF.Min(depth / h2, depth * 4f);
                else pos += n * depth;
                continue;
            }
            flags |= CollisionFlags.Above;
            pos += n * depth;
        }
        return pos;
    }

    private struct LedgeVisitor : IGridRayVisitor
    {
        public CharacterMover Owner;
        public CharacterController Self;
        public Vector3 Origin, Dir;
        public float BestT;
        public Vector3 Normal;

        public float Visit(int item, float maxT)
        {
            if (Owner.reg.triggers[item]) return maxT;
            var c = Owner.reg.slots[item]!;
            if (c == Self || c.controller == Self || !Owner.reg.MayInteract(Self, c)) return maxT;
            if (!Geometry.RayShape(Origin, Dir, maxT, 0f, Owner.reg.shapes[item], out float t, out Vector3 nrm) || t >= BestT) return maxT;
            BestT = t;
            Normal = nrm;
            return t;
        }
    }

    private struct InsideVisitor : IGridVisitor
    {
        public CharacterMover Owner;
        public CharacterController Self;
        public Vector3 Point;
        public bool Found;

        public bool Visit(int item)
        {
            if (Owner.reg.triggers[item]) return true;
            var c = Owner.reg.slots[item]!;
            if (c == Self || c.controller == Self || !Owner.reg.MayInteract(Self, c)) return true;
            if (Owner.reg.shapes[item].SignedDistance(Point) >= 0f) return true;
            Found = true;
            return false;
        }
    }

    /// <summary>Whether what the controller ran into is a ledge it can stand on: just past the contact there is ground
    /// within the slope limit no higher than the step offset. A steep slope has no such top, so it is not climbed.</summary>
    private bool LedgeTop(CharacterController cc, Vector3 point, Vector3 outward, float foot, float cosSlope)
    {
        Vector3 h = new(-outward.X, 0f, -outward.Z);
        if (h.LengthSquared() < 1e-8f) return false;
        h = Vector3.Normalize(h);
        float top = foot + cc.StepOffset + 0.05f;
        Vector3 from = new Vector3(point.X, top, point.Z) + h * 0.05f;
        // Looking down from inside a wall finds the ground under it: that is a wall, not a ledge (a step offset as
        // large as the radius would otherwise climb every wall a little and bob against it).
        var inside = new InsideVisitor { Owner = this, Self = cc, Point = from };
        reg.grid.Query(new Aabb(from, from), ref inside);
        if (inside.Found) return false;
        var v = new LedgeVisitor { Owner = this, Self = cc, Origin = from, Dir = Vec3.Down, BestT = cc.StepOffset + 0.1f };
        reg.grid.RayCast(from, Vec3.Down, v.BestT, ref v);
        if (v.BestT >= cc.StepOffset + 0.1f) return false;
        return v.Normal.Y >= cosSlope - 1e-4f && top - v.BestT - foot <= cc.StepOffset + 1e-3f;
    }

    private static CollisionFlags Classify(Vector3 outward, float cosSlope)
    {
        if (outward.Y >= cosSlope - 1e-4f && outward.Y > 0.01f) return CollisionFlags.Below;
        if (outward.Y < -0.3f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }
}
