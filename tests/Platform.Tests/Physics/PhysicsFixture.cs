/*
 * Builds small physics scenes for tests and records the contact callbacks they cause. The World
 * builders take no host, so the tests call Empty before them; the objects are then stepped by that
 * host's frames. A test adds ContactLog to an object, lets frames run, and compares Calls, which
 * keeps arrival order, or Folded where the exact number of Stay steps does not matter.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.PhysicsTests;

/// <summary>Builders for small physics scenes: one frame = one 0.02 s step.</summary>
internal static class World
{
    public static GameHost Empty() => Hosts.Empty();

    public static GameObject Ground(float top = 0f, float size = 40f)
    {
        var g = new GameObject("Ground");
        // The box is 1 high and centred on the object, so top = 0 needs a centre at y = -0.5.
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    public static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var g = new GameObject(name);
        g.Transform.Position = at;
        var b = g.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return g;
    }

    public static GameObject Ball(string name, Vector3 at, float radius = 0.5f, bool trigger = false, bool gravity = true)
    {
        var g = new GameObject(name);
        g.Transform.Position = at;
        var s = g.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        // Unlike Box, a ball carries a Rigidbody, so tests can give it a velocity or let it fall.
        g.AddComponent<Rigidbody>().UseGravity = gravity;
        return g;
    }
}

/// <summary>Records trigger and collision callbacks as "Callback:other object name".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Calls = new();
    public Action<ContactLog, Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Calls.Add("Enter:" + other.GameObject.Name);
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Calls.Add("Stay:" + other.GameObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Calls.Add("Exit:" + other.GameObject.Name);
    protected internal override void OnCollisionEnter(Collision c) => Calls.Add("Collision:" + c.GameObject.Name);

    /// <summary>The calls with runs of Stay folded into one "Stay*".</summary>
    public List<string> Folded()
    {
        var r = new List<string>();
        foreach (var c in Calls)
        {
            string f = c.StartsWith("Stay:") ? "Stay*:" + c[5..] : c;
            // Compares with the previous entry alone: two objects staying in turn (A, B, A, B) are
            // not folded.
            if (r.Count > 0 && r[^1] == f && f.StartsWith("Stay*")) continue;
            r.Add(f);
        }
        return r;
    }
}
