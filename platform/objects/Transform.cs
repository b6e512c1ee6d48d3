/*
 * Stores a pose relative to the parent and derives the world pose from it on demand. Writes go to
 * the local fields and end in MarkDirty, which flags the cached world values here and throughout
 * the subtree. World getters call Refresh, which brings the parent's cache up to date before
 * rebuilding its own. World setters convert the value into the parent's space and then go through
 * the local setters. The parent field and the parent's children list describe the same link, so
 * they have to change together.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Objects;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> children = new();

    // World pose cache, refreshed lazily when this or an ancestor moved.
    private bool dirty = true;
    /// <summary>
    /// The world fields are valid only while dirty is false. Other members reach them through
    /// properties that call Refresh; Refresh alone reads a parent's fields directly, after updating
    /// that parent.
    /// </summary>
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalised because the matrix built in Refresh expects a unit quaternion, and repeated
    /// products, as in Rotate, drift away from unit length.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Quat.ToEuler(localRotation); set => LocalRotation = Quat.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        // With an unrotated parent at x = 10 and scale 2, a world x of 14 is stored as local x =
        // (14 - 10) / 2 = 2.
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Quat.ToEuler(Rotation); set => Rotation = Quat.Euler(value); }
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }
    /// <summary>
    /// Inverted anew on each call, so keep the result when converting many points. A matrix with no
    /// inverse, such as one with a zero scale on an axis, yields the identity.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward { get => Vector3.Transform(Vec3.Forward, Rotation); set => Rotation = Quat.LookRotation(value); }
    /// <summary>
    /// The setter builds the whole rotation from value alone, so any earlier twist about this axis
    /// is lost.
    /// </summary>
    public Vector3 Right { get => Vector3.Transform(Vec3.Right, Rotation); set => Rotation = Quat.FromToRotation(Vec3.Right, value); }
    public Vector3 Up { get => Vector3.Transform(Vec3.Up, Rotation); set => Rotation = Quat.FromToRotation(Vec3.Up, value); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves the object; relativeTo self means the translation is in local axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // In a quaternion product the right factor acts first: q on the right turns about the
        // object's own axes, q on the left about the world axes.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // The offset from the pivot is turned, then added back. With the pivot at x = 1 and the
        // object at x = 3, 180 degrees about Y turns the offset 2 into -2 and puts the object at x
        // = -1.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vec3.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        // The parameter hides the cached field of the same name, so the object's own place has to
        // be read through Position.
        var dir = worldPosition - Position;
        // Closer than about 1e-6 units there is no usable direction, and the rotation stays as it
        // was.
        if (dir.LengthSquared() > 1e-12f) Rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation only, vectors rotation and
    /// scale. For an unrotated object at x = 10 with scale 2, (1,0,0) becomes x = 12, 1 and 2
    /// respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    /// <summary>Re-parents; with worldPositionStays the world pose is kept, otherwise the local pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Walks up from the new parent before anything is changed, so a refused cycle leaves the
        // hierarchy intact.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object under itself");

        // Read while the old parent is still linked; after the switch these getters would mix the
        // old local pose with the new parent.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        var go = GameObject;
        var oldRootScene = go.scene;
        parent?.children.Remove(this);
        if (parent == null) oldRootScene?.RemoveRoot(go);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            go.Host.Objects.MoveToScene(go, newParent.GameObject.scene);
        }
        else
        {
            go.scene?.AddRoot(go);
        }
        if (worldPositionStays)
        {
            // The fields are written directly so that the single MarkDirty below covers all three.
            if (newParent == null) { localPosition = pos; localRotation = rot; localScale = scale; }
            else
            {
                localPosition = Vector3.Transform(pos, newParent.WorldToLocalMatrix);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        // Needed even when the local pose is kept, because reading Position above left the cache
        // clean and it still reflects the old parent.
        MarkDirty();
        go.Host.Objects.RefreshActivation(go);

        // World scale 6 under a parent scale of 2 gives 3; under a parent scale near zero it stays
        // 6 instead of becoming huge or infinite.
        static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
    }

    /// <summary>Child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment without splitting: scripts look children up as they spawn.
        Transform t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            // The first child with a matching name is taken and there is no backtracking, so a
            // later sibling of the same name is never searched for the rest of the path.
            foreach (var c in t.children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // The range is clamped after the removal: with three children, index 5 becomes 2, the last
        // place.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so an object counts as its own child.
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from the list being walked.
        foreach (var c in children.ToArray()) c.SetParent(null);
    }

    /// <summary>
    /// Sets all three parts with one MarkDirty. Unlike the LocalRotation setter it doesn't
    /// normalise r, so the caller must pass a unit rotation.
    /// </summary>
    internal void SetLocalPoseRaw(Vector3 p, Quaternion r, Vector3 s)
    {
        localPosition = p; localRotation = r; localScale = s;
        MarkDirty();
    }

    /// <summary>
    /// Only links the two objects: no cycle check, no removal from a former parent's list or scene
    /// roots, no activation refresh. The caller has to ensure these aren't needed.
    /// </summary>
    internal void LinkChildRaw(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    /// <summary>Set while static colliders sit on this transform, so the physics hears of a move instead of polling every collider.</summary>
    internal ITransformWatcher? PhysicsWatch;
    internal int PhysicsWatchCount, PhysicsMovedStamp;

    private void MarkDirty()
    {
        Version++;
        PhysicsWatch?.TransformMoved(this);
        // Stops early only at a childless transform. One with children passes the call on even if
        // already dirty, since the descendants' Version and physics watchers must still register
        // the change.
        if (dirty && children.Count == 0) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        // System.Numerics multiplies row vectors from the left, so scale applies first, then
        // rotation, then translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            // This getter refreshes the parent, and so its ancestors in turn, which is what makes
            // the direct reads of parent.worldRotation and parent.worldScale below valid.
            var pm = parent.LocalToWorldMatrix;
            localToWorld = local * pm;
            worldPosition = Vector3.Transform(localPosition, pm);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            var ps = parent.worldScale;
            // Multiplied axis by axis without regard to rotation, so under a rotated, unevenly
            // scaled parent only localToWorld carries the full effect.
            worldScale = new Vector3(ps.X * localScale.X, ps.Y * localScale.Y, ps.Z * localScale.Z);
        }
        dirty = false;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        // A copy's hierarchy is rebuilt by the copier.
    }
}

public enum Space { World, Self }
