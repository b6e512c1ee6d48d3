using System.Numerics;
using Platform;

namespace Game.Combat;

/// <summary>A car or drone shot leaves along the shown vehicle's nose, or at the nearest enemy ahead of it.</summary>
public sealed class VehicleShot : Behaviour
{
    /// <summary>"car" or "drone".</summary>
    public string Vehicle = "car";
    public float Range = 60f;
    // Room for every enemy of a mission: filled in a fight, it must not grow there.
    private readonly List<GameObject> enemies = new(64);

    // Aimed every time it is shown: a pooled shot leaves again.
    protected override void OnEnable()
    {
        GameObject? v = Vehicle == "drone" ? GameObject.Find("Drone") : GameObject.Find("CarY") ?? GameObject.Find("CarR");
        if (v == null) return;
        var fwd = v.Transform.Forward;
        var from = Transform.Position;
        Vector3? best = null;
        float bestD = Range;
        GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
        {
            var to = e.Transform.Position + new Vector3(0, 1f, 0) - from;
            float d = to.Length();
            if (d > bestD || d < 0.5f) continue;
            var flat = new Vector3(to.X, 0, to.Z);
            var f = new Vector3(fwd.X, 0, fwd.Z);
            if (flat.LengthSquared() < 1e-4f || f.LengthSquared() < 1e-4f) continue;
            if (Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(f)) < 0.85f) continue;
            bestD = d;
            best = to;
        }
        Transform.Rotation = Quat.LookRotation(best ?? fwd);
    }
}
