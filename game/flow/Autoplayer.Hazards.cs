using System.Numerics;
using Platform;

namespace Game.Flow;

// The bot's answers to the city's hazards: it fights from where no cannon can see it, crosses a cannon's line when it
// must stand in one, turns away from a missile that closes in, and starts a wind turbine it passes.
public sealed partial class Autoplayer
{
    private int hazardsOf = -1;
    private ProximityCannon[] cannons = Array.Empty<ProximityCannon>();
    private Transform?[] muzzles = Array.Empty<Transform?>();
    private MissileLauncher[] launchers = Array.Empty<MissileLauncher>();
    private Turbine[] turbines = Array.Empty<Turbine>();
    private float leverTime;

    // The spot the bot fights from while cannons are about, kept a moment so it does not dither between two.
    private Vector3? stand;
    private float standUntil, lastKillAt;
    private int lastKills;

    /// <summary>The bot's hazard moves so far, for the tests and the runner.</summary>
    public int Dodges { get; private set; }
    public int Strafes { get; private set; }

    /// <summary>How often the bot chose a spot out of the cannons' sight to fight from.</summary>
    public int CoverMoves { get; private set; }

    private void ForgetHazards()
    {
        hazardsOf = -1;
        cannons = Array.Empty<ProximityCannon>();
        muzzles = Array.Empty<Transform?>();
        launchers = Array.Empty<MissileLauncher>();
        turbines = Array.Empty<Turbine>();
    }

    private void FindHazards(MissionWorld world)
    {
        if (hazardsOf == mission) return;
        hazardsOf = mission;
        var m = world.Missions[Math.Clamp(mission - 1, 0, world.Missions.Length - 1)];
        cannons = m.GetComponentsInChildren<ProximityCannon>(true);
        muzzles = cannons.Select(c => c.Transform.Find(ObjectNames.Shaft + "/" + ObjectNames.Head)).ToArray();
        launchers = m.GetComponentsInChildren<MissileLauncher>(true);
        turbines = m.GetComponentsInChildren<Turbine>(true);
        leverTime = 0f;
        stand = null;
        standUntil = lastKillAt = 0f;
        lastKills = Game_Controls.Kills;
        // Every timer counts from the mission scene's start.
        droneAskedAt = landAskedAt = -10f;
        calmSince = nextDroneFire = strafeFlip = skirmishUntil = pinCheckAt = unpinUntil = 0f;
        pinned = false;
    }

    private static bool Armed(ProximityCannon c) => c.cannonTarget != null && c.GameObject.ActiveInHierarchy;

    /// <summary>A cannon would fire at a hero standing here and its ball could fly there: inside its firing range, with no
    /// building in the way.</summary>
    private bool Exposed(Vector3 ground)
    {
        var body = ground with { Y = ground.Y + 1f };
        for (int i = 0; i < cannons.Length; i++)
        {
            var c = cannons[i];
            if (!Armed(c)) continue;
            // A little margin: the hero moves, and the range is measured to its chest.
            if (Vector3.Distance(c.Transform.Position, body) > c.range - ProximityCannon.RangeMargin + 2f) continue;
            var from = muzzles[i]?.Position ?? c.Transform.Position + new Vector3(0, 2f, 0);
            var to = body - from;
            float len = to.Length();
            if (len < 1f) return true;
            if (!Physics.Raycast(from, to / len, out var hit, len - 0.8f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                || !hit.Collider!.GameObject.CompareTag(Tags.Wall))
                return true;
        }
        return false;
    }

    private bool AnyCannonNear(Vector3 pos)
    {
        foreach (var c in cannons)
            if (Armed(c) && Vector3.Distance(Flat(c.Transform.Position), Flat(pos)) < c.range + 25f) return true;
        return false;
    }

    /// <summary>Where to fight a foe from while cannons are about: a spot out of their sight, near, with the foe in
    /// view at a good shooting distance. Null when no cannon is near, or when the foe can only be fought in the open.
    /// The longer no foe has fallen, the less the bot minds the cannons (foes that never come out must still be fought).</summary>
    private Vector3? CoverStand(CityLayout layout, Vector3 pos, Vector3 foe)
    {
        if (Game_Controls.Kills != lastKills) { lastKills = Game_Controls.Kills; lastKillAt = sceneClock; }
        if (!AnyCannonNear(pos)) { stand = null; return null; }
        if (sceneClock < standUntil && stand is { } kept && !Exposed(kept)) return kept;
        standUntil = sceneClock + 0.4f;
        float patience = Math.Clamp(1f - (sceneClock - lastKillAt - 8f) / 12f, 0.1f, 1f);
        float exposedCost = 30f * patience;

        Vector3 best = pos;
        float bestCost = float.MaxValue;
        bool bestSees = false;
        void Consider(Vector3 c, float bias)
        {
            if (!layout.InBounds(c) || layout.IsBlocked(c)) return;
            float travel = Vector3.Distance(Flat(pos), Flat(c));
            float d = Vector3.Distance(Flat(c), Flat(foe));
            bool sight = layout.ClearLine(c + new Vector3(0, 1, 0), foe + new Vector3(0, 1, 0));
            float engage = sight && d < 24f ? MathF.Abs(d - 13f) * 0.25f : 12f + MathF.Max(0f, d - 13f) * 0.35f;
            float cost = travel * 0.2f + engage + bias;
            if (cost >= bestCost) return;
            if (Exposed(c)) cost += exposedCost;
            if (cost < bestCost) { bestCost = cost; best = c; bestSees = sight && d < 24f; }
        }
        Consider(pos, -0.5f);
        if (stand is { } last) Consider(last, -1f);
        foreach (float radius in CoverRadii)
        {
            for (int a = 0; a < 16; a++)
            {
                float ang = a * MathF.Tau / 16f + radius * 0.05f;
                Consider(pos + new Vector3(MathF.Sin(ang) * radius, 0, MathF.Cos(ang) * radius), 0f);
            }
        }
        // No spot nearby sees the foe: go after it the usual way (and cross the cannons' lines on the way).
        if (!bestSees) { stand = null; return null; }
        if (stand is not { } before || Vector3.Distance(before, best) > 3f) CoverMoves++;
        stand = best;
        return best;
    }

    private static readonly float[] CoverRadii = { 4f, 9f, 15f, 22f, 30f, 40f };

    private const float ShootMissileWithin = 8f;

    /// <summary>Frames spent turning to face a missile too close to dodge, and shots fired at one.</summary>
    public int Facing { get; private set; }
    public int MissileShots { get; private set; }

    private Vector3 AvoidHazards(MissionWorld world, Vector3 pos, Vector3 want, bool fighting)
    {
        FindHazards(world);

        // A missile that comes at the hero: run across its path, away from the side it is on.
        foreach (var l in launchers)
            foreach (var missile in l.Missiles)
            {
                var to = Flat(pos) - Flat(missile.Transform.Position);
                float d = to.Length();
                var v = Flat(missile.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero);
                if (d > 14f || d < 0.01f || v.LengthSquared() < 1f || Vector3.Dot(Vector3.Normalize(v), to / d) < 0.4f) continue;
                // Too close to get out of its way (it turns faster than the hero runs): face it, and the aim takes it.
                if (d < ShootMissileWithin && d > 2f) { Facing++; return -to / d * 0.35f; }
                var across = Vector3.Normalize(new Vector3(v.Z, 0, -v.X));
                if (Vector3.Dot(across, to) < 0f) across = -across;
                Dodges++;
                return across;
            }

        // In a cannon's sight and range: never stand still, and never walk straight at it or away from it (the ball
        // flies straight): always cross its line, changing direction now and then.
        if (cannons.Length > 0 && Exposed(pos))
            for (int i = 0; i < cannons.Length; i++)
            {
                var c = cannons[i];
                if (!Armed(c)) continue;
                var from = Flat(pos) - Flat(c.Transform.Position);
                if (from.Length() > c.range - ProximityCannon.RangeMargin + 2f || from.LengthSquared() < 1e-4f) continue;
                var across = Vector3.Normalize(new Vector3(from.Z, 0, -from.X));
                if (want.LengthSquared() > 0.01f) across *= MathF.Sign(Vector3.Dot(across, want)) is 0 ? 1f : MathF.Sign(Vector3.Dot(across, want));
                else across *= (int)(sceneClock / 1.3f) % 2 == 0 ? 1f : -1f;
                Strafes++;
                return Vector3.Normalize(across * 0.8f + (want.LengthSquared() > 0.01f ? Vector3.Normalize(want) : Vector3.Zero));
            }

        // A turbine that stands idle near the way: go and throw its lever, unless the way there takes too long.
        if (!fighting && leverTime < 12f)
            foreach (var t in turbines)
                if (!t.active && t.Switch is { } lever && Vector3.Distance(Flat(pos), Flat(lever.Transform.Position)) < 30f)
                {
                    leverTime += host.FrameDeltaTime;
                    return Dir(pos, lever.Transform.Position);
                }
        return want;
    }
}
