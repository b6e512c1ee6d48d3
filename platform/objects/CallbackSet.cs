/*
 * Finds by reflection which callbacks a behaviour type overrides and keeps the answer per type, so
 * the costly search is not repeated. For looks in the cache and fills it under Gate; the set it
 * returns is shared by callers asking for the same type, so its fields must not change afterwards.
 */
namespace Platform.Objects;

/// <summary>Which callbacks a behaviour type overrides; computed once per type.</summary>
internal sealed class CallbackSet
{
    public bool Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy, OnGUI, WillRender;

    private static readonly Dictionary<Type, CallbackSet> Cache = new();
    private static readonly object Gate = new();

    public static CallbackSet For(Type t)
    {
        // The lock covers lookup and insert together, so two threads cannot both build a set for
        // one type.
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var set)) return set;
            set = new CallbackSet
            {
                Awake = Overrides(t, nameof(EngineBehaviour.Awake)),
                OnEnable = Overrides(t, nameof(EngineBehaviour.OnEnable)),
                Start = Overrides(t, nameof(EngineBehaviour.Start)),
                Update = Overrides(t, nameof(EngineBehaviour.Update)),
                LateUpdate = Overrides(t, nameof(EngineBehaviour.LateUpdate)),
                FixedUpdate = Overrides(t, nameof(EngineBehaviour.FixedUpdate)),
                OnDisable = Overrides(t, nameof(EngineBehaviour.OnDisable)),
                OnDestroy = Overrides(t, nameof(EngineBehaviour.OnDestroy)),
                OnGUI = Overrides(t, nameof(EngineBehaviour.OnGUI)),
                WillRender = Overrides(t, nameof(EngineBehaviour.OnWillRenderObject)),
            };
            Cache[t] = set;
            return set;
        }
    }

    private static bool Overrides(Type t, string name) => Overrides(t, name, typeof(EngineBehaviour));

    /// <summary>Whether type t overrides the virtual method of this name that the declaring type introduces.</summary>
    internal static bool Overrides(Type t, string name, Type declaring)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // GetMethods also returns inherited methods, so an override in a class between t and
        // declaring counts. GetBaseDefinition rules out a method that merely hides the name with
        // new, since that one starts its own slot.
        foreach (var m in t.GetMethods(flags))
            if (m.Name == name && m.DeclaringType != declaring && m.GetBaseDefinition().DeclaringType == declaring)
                return true;
        return false;
    }
}
