using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Hurts enemies near its object: once after a delay, or every interval while it lives or is shown.</summary>
public sealed class AreaDamage : Behaviour
{
    public int Damage = 20;
    public float Radius = 3f;

    /// <summary>When above 0, the area is a beam this long along the object's forward axis.</summary>
    public float Length;
    public float Delay;
    public float Interval;

    /// <summary>When above 0, the area stops hurting this long after it began.</summary>
    public float Duration;
    public float ShakeCamera;

    private float clock, lastStrike;
    private bool fired;
    // Room for every enemy of a mission, so a strike does not grow it.
    private readonly List<GameObject> enemies = new(64);

    protected override void OnEnable()
    {
        clock = 0f;
        fired = false;
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        if (clock < Delay) return;
        if (Duration > 0f && clock > Delay + Duration) return;
        if (fired && (Interval <= 0f || clock - lastStrike < Interval)) return;
        fired = true;
        lastStrike = clock;
        Strike();
    }

    /// <summary>Hits every enemy inside the area now; returns how many.</summary>
    public int Strike()
    {
        int hits = 0;
        var p = Transform.Position;
        var dir = Transform.Forward;
        // Stronger heroes hit harder with their powers: 1x at the first hero's power, up to 1.3x.
        float scale = 0.7f + 0.6f * HeroModels.Stat(PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0), 0);
        int amount = Math.Max(1, (int)MathF.Round(Damage * scale));
        GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
        {
            var q = e.Transform.Position + new Vector3(0, 1f, 0);
            float d;
            if (Length > 0f)
            {
                float along = Math.Clamp(Vector3.Dot(q - p, dir), 0f, Length);
                d = Vector3.Distance(q, p + dir * along);
            }
            else
            {
                var flat = q - p;
                flat.Y *= 0.5f;
                d = flat.Length();
            }
            if (d > Radius) continue;
            var status = e.GetComponent<StatusC>();
            if (status == null) continue;
            status.OnDamage(amount, 0);
            e.GetComponent<HitFlash>()?.Flash();
            hits++;
        }
        if (ShakeCamera > 0f && PlayerSettings.ShakeAllowed) Camera.Main?.GetComponent<OrbitCamera>()?.Shake(ShakeCamera, 0.35f);
        return hits;
    }
}
