using System.Numerics;
using Platform;

namespace Game.Hero;

/// <summary>The hero's aim assist: the aim child faces the nearest enemy ahead, or straight ahead. The kit's character
/// motor walks the hero; this runs after it, from the heading the walk left.</summary>
public sealed class HeroAim : Behaviour
{
    public float AssistRange = 40f;
    public float AssistCone = 0.45f;
    public Transform? Aim;

    /// <summary>The enemy the aim is locked on, or null.</summary>
    public GameObject? AimTarget { get; private set; }

    /// <summary>A homing missile closing in ahead, which the aim takes over any enemy: shots bring it down.</summary>
    public GameObject? AimMissile { get; private set; }

    public float MissileRange = 14f;
    private MissileLauncher[]? launchers;

    protected override void Update()
    {
        if (Time.deltaTime <= 0f) return;
        UpdateAim();
    }

    // Room for every enemy of a mission: filled in a fight, it must not grow there.
    private readonly List<GameObject> enemies = new(64);

    private void UpdateAim()
    {
        if (Aim == null) return;
        var from = Aim.Position;
        var facing = Transform.Forward;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
        {
            var to = e.Transform.Position + new Vector3(0, 1.1f, 0) - from;
            float d = to.Length();
            if (d > AssistRange || d < 0.01f) continue;
            float dot = Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0, to.Z)), facing);
            // Close enemies count even a little behind; far ones only ahead.
            if (dot < AssistCone && d > 6f) continue;
            float score = d * (2f - dot);
            if (score < bestScore) { bestScore = score; best = e; }
        }
        AimTarget = best;
        AimMissile = IncomingMissile(from, facing);
        if (AimMissile != null)
            Aim.Rotation = Quat.LookRotation(AimMissile.Transform.Position - from);
        else if (best != null)
            Aim.Rotation = Quat.LookRotation(best.Transform.Position + new Vector3(0, 1.1f, 0) - from);
        else
            Aim.Rotation = Transform.Rotation;
    }

    private GameObject? IncomingMissile(Vector3 from, Vector3 facing)
    {
        launchers ??= FindObjectsOfType<MissileLauncher>();
        GameObject? best = null;
        float bestD = MissileRange;
        foreach (var l in launchers)
        {
            if (IsMissing(l)) continue;
            foreach (var m in l.Missiles)
            {
                var to = m.Transform.Position - from;
                float d = to.Length();
                if (d >= bestD || d < 0.5f) continue;
                var flat = Vector3.Normalize(new Vector3(to.X, 0, to.Z));
                var v = m.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
                // Ahead of the hero and coming at him: one flying past or away is no threat.
                if (Vector3.Dot(flat, facing) < AssistCone || Vector3.Dot(v, to) > 0f) continue;
                bestD = d; best = m;
            }
        }
        return best;
    }
}
