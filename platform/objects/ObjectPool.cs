using System.Numerics;
using Platform.Core;

namespace Platform.Objects;

/// <summary>Copies of one template kept for reuse, so shots, sparks and corpses made during a fight allocate nothing.</summary>
/// <remarks>
/// Once a template has a pool, <c>Instantiate(template, ...)</c> takes a kept copy (or makes one when none is free) and
/// <c>Destroy(copy)</c> hands it back at the moment the copy would have gone; a pooled copy under an object that is
/// destroyed goes back too. Taking a used copy again puts back what the engine knows of it:
/// <list type="bullet">
/// <item>the root's pose (as given) and parent; every child's local pose, name and shown state as the template has them;
/// the tag and layer of each object;</item>
/// <item>each behaviour's enabled flag as the template has it; Awake has run once and does not run again, OnEnable and
/// Start run on every take, as for a fresh copy;</item>
/// <item>the engine components' run state: a body's velocities and forces, a particle system's particles and play
/// state, a sound's play state;</item>
/// <item>coroutines, delayed calls and pending removals of a copy end when it goes back.</item>
/// </list>
/// Script state is the script's own: a script that keeps state for one life implements <see cref="IPooled"/>.
/// Components added to a copy stay with it. A copy whose shape changed (a component or child removed, a child
/// added) is removed when it comes back instead of being kept. The free copies are hidden roots of the scene the
/// pool was made in and end with it; so does the pool.
/// </remarks>
public sealed class ObjectPool
{
    private readonly GameHost host;
    private readonly Stack<GameObject> free = new();
    private readonly string cloneName;

    public GameObject Template { get; }

    /// <summary>Copies waiting to be taken.</summary>
    public int FreeCount => free.Count;

    /// <summary>Copies this pool has made, taken or free.</summary>
    public int Made { get; private set; }

    internal Scene Scene { get; }

    private ObjectPool(GameHost host, GameObject template)
    {
        this.host = host;
        Template = template;
        cloneName = template.Name + "(Clone)";
        Scene = host.SceneManager.ActiveScene;
    }

    /// <summary>The pool of a template on this run, made on first call; copies of the template are pooled from now on.</summary>
    /// <remarks>A template, or an object of the scene kept hidden as one (never shown, so it stays as built).</remarks>
    public static ObjectPool For(GameObject template)
    {
        if (!template.IsTemplate && template.ActiveInHierarchy)
            throw new ArgumentException($"'{template.Name}' is neither a template nor kept hidden; only those are pooled", nameof(template));
        var host = template.Host;
        var pools = host.Objects.Pools;
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new ObjectPool(host, template);
        return pool;
    }

    /// <summary>Once the copies a scene needs are made: makes room in the engine's lists for every object of the loaded
    /// scenes, shown or hidden, so showing copies and panels in play grows none of them.</summary>
    public static void ReserveForLoadedScenes() => GameHost.Current.ReserveForLoadedScenes();

    /// <summary>Makes hidden copies until this many are free. They do not wake (no Awake, nothing shown or heard, no
    /// random draws), so making them ahead changes nothing in play.</summary>
    public ObjectPool Prewarm(int count)
    {
        while (free.Count < count)
        {
            var go = ObjectCopier.Copy(host, Template, Template.Transform.Position, Template.Transform.Rotation, null, hidden: true);
            go.Pool = this;
            go.PoolFree = true;
            Reserve(go);
            Made++;
            free.Push(go);
        }
        return this;
    }

    internal GameObject Take(Vector3 position, Quaternion rotation, Transform? parent)
    {
        while (free.Count > 0)
        {
            var go = free.Pop();
            go.PoolFree = false;
            if (go.IsDestroyed) continue;
            if (go.PoolUsed && !Fits(Template, go, root: true))
            {
                go.Pool = null;
                host.Objects.Remove(go);
                continue;
            }
            if (go.PoolUsed) Restore(go);
            go.PoolUsed = true;
            go.Takes++;
            Show(go, position, rotation, parent);
            return go;
        }
        var copy = ObjectCopier.Copy(host, Template, position, rotation, parent);
        copy.Pool = this;
        copy.PoolUsed = true;
        copy.Takes = 1;
        Made++;
        return copy;
    }

    private void Show(GameObject go, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var scene = parent?.GameObject.Scene ?? host.SceneManager.ActiveScene;
        var objects = host.Objects;
        objects.BeginDefer();
        try
        {
            go.Name = cloneName;
            go.Transform.SetLocalPoseRaw(position, Quaternion.Normalize(rotation), Template.Transform.LocalScale);
            // Listed last among the roots, where a fresh copy would be.
            go.scene?.RemoveRoot(go);
            objects.MoveToScene(go, scene);
            scene.AddRoot(go);
            go.SetActiveSelfRaw(true);
            if (parent != null) go.Transform.SetParent(parent, true);
            objects.RefreshActivation(go);
        }
        finally { objects.EndDefer(); }
    }

    internal void Return(GameObject go)
    {
        if (go.PoolFree) return;
        host.ForgetRemovals(go);
        if (!Fits(Template, go, root: true))
        {
            go.Pool = null;
            host.Objects.Remove(go);
            return;
        }
        // Hidden as if it went: the engine parts let go of what a removed object would lose (ignored pairs).
        go.IsBeingDestroyed = true;
        if (go.Transform.Parent != null) go.Transform.SetParent(null, true);
        go.SetActive(false);
        go.IsBeingDestroyed = false;
        Hooks(go, reuse: false);
        go.PoolFree = true;
        free.Push(go);
    }

    private static void Reserve(GameObject go)
    {
        var cc = go.Components;
        for (int i = 0; i < cc.Count; i++) cc[i].ReserveForPool();
        var ck = go.Transform.children;
        for (int i = 0; i < ck.Count; i++) Reserve(ck[i].GameObject);
    }

    /// <summary>Same children and at least the template's components, of the same types, none removed.</summary>
    private static bool Fits(GameObject template, GameObject copy, bool root)
    {
        if (copy.IsDestroyed) return false;
        var tc = template.Components;
        var cc = copy.Components;
        if (cc.Count < tc.Count) return false;
        for (int i = 0; i < cc.Count; i++)
        {
            if (cc[i].IsDestroyed) return false;
            if (i < tc.Count && cc[i].GetType() != tc[i].GetType()) return false;
        }
        var tk = template.Transform.children;
        var ck = copy.Transform.children;
        if (tk.Count != ck.Count) return false;
        for (int i = 0; i < tk.Count; i++)
            if (!Fits(tk[i].GameObject, ck[i].GameObject, false)) return false;
        return true;
    }

    private void Restore(GameObject go)
    {
        ResetEngineState(Template, go, root: true);
        Hooks(go, reuse: true);
    }

    private static void ResetEngineState(GameObject template, GameObject copy, bool root)
    {
        if (!root)
        {
            copy.Name = template.Name;
            copy.SetActiveSelfRaw(template.ActiveSelf);
            var t = template.Transform;
            copy.Transform.SetLocalPoseRaw(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        copy.Tag = template.Tag;
        copy.Layer = template.Layer;
        var tc = template.Components;
        var cc = copy.Components;
        for (int i = 0; i < cc.Count; i++)
        {
            var c = cc[i];
            if (c is Transform) continue;
            var own = i < tc.Count ? tc[i] : null;
            if (c is EngineBehaviour b) b.PrepareForReuse(own is EngineBehaviour ob ? ob.Enabled : b.Enabled);
            c.ResetForReuse(own);
        }
        var tk = template.Transform.children;
        var ck = copy.Transform.children;
        for (int i = 0; i < ck.Count; i++) ResetEngineState(tk[i].GameObject, ck[i].GameObject, false);
    }

    // Taken again: the scripts' own resets. Returned: delayed calls end, then the scripts hear of it.
    private void Hooks(GameObject go, bool reuse)
    {
        var cc = go.Components;
        for (int i = 0; i < cc.Count; i++)
        {
            if (!reuse && cc[i] is EngineBehaviour b) host.Invokes.Cancel(b, null);
            if (cc[i] is IPooled p)
            {
                if (reuse) p.OnReuse();
                else p.OnReturned();
            }
        }
        var ck = go.Transform.children;
        for (int i = 0; i < ck.Count; i++) Hooks(ck[i].GameObject, reuse);
    }
}
