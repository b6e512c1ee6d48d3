/*
 * Builds a copy of an object tree in two passes. CopyTree makes the new objects, clones their
 * components and records each original with its copy in a map; Remap then goes through the clones'
 * fields and swaps the references the map knows. The second pass needs the whole tree, since a
 * component may refer to one copied after it. The registry's defer is held throughout, so scripts
 * wake on a finished, placed and linked copy.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Objects;

/// <summary>Copies an object with its children and components; references into the copied hierarchy point at the copies.</summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    /// <summary>
    /// Guards FieldCache, which is static and so shared by the hosts of one process.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>Copies the object; a hidden copy does not wake until it is shown.</summary>
    public static GameObject Copy(GameHost host, GameObject original, Vector3 position, Quaternion rotation, Transform? parent, bool hidden = false)
    {
        var scene = parent?.GameObject.Scene ?? host.SceneManager.ActiveScene;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component original, Component copy)>();
        host.Objects.BeginDefer();
        try
        {
            var root = CopyTree(host, original, map, copies);
            root.Name = original.Name + "(Clone)";
            // Must come before OnCreated: with its own flag off the root is computed as inactive,
            // so nothing in the tree is queued to wake.
            if (hidden) root.SetActiveSelfRaw(false);
            foreach (var (orig, copy) in copies) Remap(copy, map);
            // A second loop, so that OnCopied finds the fields of all the copies remapped, not
            // just its own.
            foreach (var (orig, copy) in copies) copy.OnCopied(orig);

            root.Transform.SetLocalPoseRaw(position, Quaternion.Normalize(rotation), original.Transform.LocalScale);
            Attach(host, root, scene);
            if (parent != null) root.Transform.SetParent(parent, true);
            // Comes after SetParent because activation depends on the parent chain: a copy placed
            // under a hidden parent stays asleep.
            host.Objects.OnCreated(root);
            return root;
        }
        finally { host.Objects.EndDefer(); }
    }

    private static void Attach(GameHost host, GameObject go, Scene scene)
    {
        host.Objects.MoveToScene(go, scene);
        scene.AddRoot(go);
    }

    private static GameObject CopyTree(GameHost host, GameObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> copies)
    {
        var go = GameObject.CreateBare(src.Name, host, null);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        if (!src.ActiveSelf) go.SetActive(false);
        var t = src.Transform;
        go.Transform.SetLocalPoseRaw(t.LocalPosition, t.LocalRotation, t.LocalScale);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.CloneRaw();
            copy.ResetForCopy();
            copy.Attach(go);
            go.Components.Add(copy);
            // The component goes straight into the list, past OnComponentAdded, so its callback
            // set has to be filled in here.
            if (copy is EngineBehaviour b) b.Callbacks = CallbackSet.For(b.GetType());
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CopyTree(host, child.GameObject, map, copies);
            // Children are linked in the original's order; ObjectPool compares and restores copies
            // by index.
            go.Transform.LinkChildRaw(cc.Transform);
        }
        return go;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (Gate)
        {
            if (FieldCache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Climbs the base types one at a time because reflection on a derived type does not
            // return private fields declared in its bases. The climb stops at EngineBehaviour or
            // Component, whose own fields are not listed.
            for (var t = type; t != null && t != typeof(EngineBehaviour) && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A readonly field is listed only if it holds an array or collection, whose
                    // contents would otherwise be shared with the original.
                    if (f.IsInitOnly && !f.FieldType.IsArray && !IsList(f.FieldType)) continue;
                    var ft = f.FieldType;
                    if (typeof(EngineObject).IsAssignableFrom(ft) || ft.IsArray || IsList(ft)) list.Add(f);
                }
            fs = list.ToArray();
            FieldCache[type] = fs;
            return fs;
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>) || t.GetGenericTypeDefinition() == typeof(HashSet<>));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, PropertyInfo?> CapacityOf = new();

    // A copy's list has the room its original's has, so a list sized at build is sized in every copy.
    private static IList CloneList(IList list)
    {
        var type = list.GetType();
        var capacity = CapacityOf.GetOrAdd(type, static t => t.GetProperty("Capacity"));
        // A list of 3 items with capacity 64 gives a clone of 3 items with capacity 64; a type
        // without a Capacity property falls back to the item count.
        var clone = (IList)Activator.CreateInstance(type, capacity?.GetValue(list) ?? list.Count)!;
        for (int i = 0; i < list.Count; i++) clone.Add(list[i]);
        return clone;
    }

    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            switch (value)
            {
                case null: break;
                case EngineObject eo:
                    // A reference to something outside the copied tree is not in the map and keeps
                    // pointing at the same object.
                    if (map.TryGetValue(eo, out var mapped)) f.SetValue(copy, mapped);
                    break;
                // Has to stand before the IList case, as arrays implement IList too but have no
                // generic argument to read.
                case Array arr:
                    {
                        var clone = (Array)arr.Clone();
                        if (typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()))
                            for (int i = 0; i < clone.Length; i++)
                                if (clone.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) clone.SetValue(m, i);
                        f.SetValue(copy, clone);
                        break;
                    }
                case IDictionary dict:
                    f.SetValue(copy, Activator.CreateInstance(dict.GetType(), dict));
                    break;
                case IList list:
                    {
                        var clone = CloneList(list);
                        if (typeof(EngineObject).IsAssignableFrom(list.GetType().GetGenericArguments()[0]))
                            for (int i = 0; i < clone.Count; i++)
                                if (clone[i] is EngineObject e && map.TryGetValue(e, out var m)) clone[i] = m;
                        f.SetValue(copy, clone);
                        break;
                    }
                default:
                    // A hash set implements neither IDictionary nor IList, so it is recognised by
                    // its generic definition.
                    if (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(HashSet<>))
                        f.SetValue(copy, Activator.CreateInstance(value.GetType(), value));
                    break;
            }
        }
    }
}
