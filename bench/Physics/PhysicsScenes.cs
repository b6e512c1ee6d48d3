using System.Numerics;
using Platform;

namespace Bench.Physics;

/// <summary>Counts trigger entries, as a game script on a trigger volume would.</summary>
public sealed class EntryCounter : Behaviour
{
    public int Entries, Exits;
    protected internal override void OnTriggerEnter(Collider other) => Entries++;
    protected internal override void OnTriggerExit(Collider other) => Exits++;
}

/// <summary>A city of static boxes with moving balls and trigger volumes, at a given size; the density stays the same at every size.</summary>
internal static class PhysicsScenes
{
    public const float Spacing = 10f;

    /// <summary>Builds statics buildings (plus ground and four walls), bodies balls and triggers volumes; returns the warmed-up host.</summary>
    public static GameHost City(int statics, int bodies, int triggers, int seed = 7, int warmSteps = 200)
    {
        var host = new GameHost(new HostOptions { FixedFrameTime = 0.02f, Seed = seed });
        host.SceneManager.Register("City", _ => Build(statics, bodies, triggers, seed));
        host.LoadSceneNow("City");
        for (int i = 0; i < warmSteps; i++) host.Physics.Step(0.02f);
        return host;
    }

    public static float Side(int statics) => MathF.Ceiling(MathF.Sqrt(statics)) * Spacing;

    /// <summary>How many of the host's bodies are still within the walls (and below their tops).</summary>
    public static int BodiesInside(GameHost host, int statics)
    {
        host.MakeCurrent();
        float side = Side(statics);
        int n = 0;
        foreach (var b in EngineObject.FindObjectsOfType<Rigidbody>())
        {
            var p = b.Transform.Position;
            if (p.X >= 0f && p.X <= side && p.Z >= 0f && p.Z <= side && p.Y >= -1f && p.Y <= 20f) n++;
        }
        return n;
    }

    /// <summary>A digest of every ball's position and velocity and of the trigger counts, to show two builds stepped
    /// the city exactly alike.</summary>
    public static string Digest(GameHost host)
    {
        host.MakeCurrent();
        ulong h = 14695981039346656037UL;
        void Mix(float v) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL; }
        foreach (var b in EngineObject.FindObjectsOfType<Rigidbody>())
        {
            var p = b.Transform.Position;
            var v = b.Velocity;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(v.X); Mix(v.Y); Mix(v.Z);
        }
        long entries = 0, exits = 0;
        foreach (var c in EngineObject.FindObjectsOfType<EntryCounter>()) { entries += c.Entries; exits += c.Exits; }
        return $"{h:x16}, {entries:N0} trigger entries and {exits:N0} exits";
    }

    private static void Build(int statics, int bodies, int triggers, int seed)
    {
        var rng = new System.Random(seed);
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(statics));
        float side = perRow * Spacing;
        var bounce = new PhysicMaterial { Bounciness = 1f, DynamicFriction = 0f, StaticFriction = 0f };

        Box("Ground", new Vector3(side / 2, -0.5f, side / 2), new Vector3(side, 1f, side), false);
        Box("WallW", new Vector3(-0.5f, 10f, side / 2), new Vector3(1f, 20f, side), false).GetComponent<Collider>()!.Material = bounce;
        Box("WallE", new Vector3(side + 0.5f, 10f, side / 2), new Vector3(1f, 20f, side), false).GetComponent<Collider>()!.Material = bounce;
        Box("WallS", new Vector3(side / 2, 10f, -0.5f), new Vector3(side, 20f, 1f), false).GetComponent<Collider>()!.Material = bounce;
        Box("WallN", new Vector3(side / 2, 10f, side + 0.5f), new Vector3(side, 20f, 1f), false).GetComponent<Collider>()!.Material = bounce;
        int built = 5;
        for (int i = 0; built < statics; i++)
        {
            int gx = i % perRow, gz = i / perRow;
            float w = 4f + (float)rng.NextDouble() * 4f, d = 4f + (float)rng.NextDouble() * 4f, h = 5f + (float)rng.NextDouble() * 25f;
            var b = Box("Building", new Vector3((gx + 0.5f) * Spacing, h / 2, (gz + 0.5f) * Spacing), new Vector3(w, h, d), false);
            b.Transform.Rotation = Quat.Euler(0, (float)rng.NextDouble() * 20f - 10f, 0);
            b.GetComponent<Collider>()!.Material = bounce;
            built++;
        }
        for (int i = 0; i < triggers; i++)
        {
            var t = Box("Zone", StreetPoint(rng, side, 1.5f), new Vector3(3f, 3f, 3f), true);
            t.AddComponent<EntryCounter>();
        }
        for (int i = 0; i < bodies; i++)
        {
            var go = new GameObject("Ball");
            go.Transform.Position = StreetPoint(rng, side, 1f + (float)rng.NextDouble() * 3f);
            var s = go.AddComponent<SphereCollider>();
            s.Radius = 0.5f;
            s.Material = bounce;
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            // Kept at their height: knocked upwards by a ball at another height they used to fly over the walls, and
            // the city emptied over a long run.
            rb.Constraints = RigidbodyConstraints.FreezePositionY;
            float a = (float)rng.NextDouble() * MathF.Tau, speed = 5f + (float)rng.NextDouble() * 10f;
            rb.Velocity = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * speed;
        }
    }

    /// <summary>A point on a street line between the blocks.</summary>
    public static Vector3 StreetPoint(System.Random rng, float side, float y)
    {
        int lines = (int)(side / Spacing);
        float along = 1f + (float)rng.NextDouble() * (side - 2f);
        float across = (1 + rng.Next(Math.Max(1, lines - 1))) * Spacing + ((float)rng.NextDouble() - 0.5f);
        return rng.Next(2) == 0 ? new Vector3(along, y, across) : new Vector3(across, y, along);
    }

    private static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return go;
    }
}
