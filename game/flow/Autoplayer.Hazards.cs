using System.Numerics;
using Platform;

namespace Game.Flow;

// The bot's answers to the city's hazards: it turns away from a missile that closes in, keeps moving inside a cannon's
// firing range (a moving hero is a miss), and starts a wind turbine it passes.
public sealed partial class Autoplayer
{
    private int hazardsOf = -1;
    private ProximityCannon[] cannons = Array.Empty<ProximityCannon>();
    private MissileLauncher[] launchers = Array.Empty<MissileLauncher>();
    private Turbine[] turbines = Array.Empty<Turbine>();
    private float leverTime;

    /// <summary>The bot's hazard moves so far, for the tests and the runner.</summary>
    public int Dodges { get; private set; }
    public int Strafes { get; private set; }

    private Vector3 AvoidHazards(MissionWorld world, Vector3 pos, Vector3 want, bool fighting)
    {
        if (hazardsOf != mission)
        {
            hazardsOf = mission;
            var m = world.Missions[Math.Clamp(mission - 1, 0, world.Missions.Length - 1)];
            cannons = m.GetComponentsInChildren<ProximityCannon>(true);
            launchers = m.GetComponentsInChildren<MissileLauncher>(true);
            turbines = m.GetComponentsInChildren<Turbine>(true);
            leverTime = 0f;
        }

        // A missile that comes at the hero: run across its path, away from the side it is on.
        foreach (var l in launchers)
            foreach (var missile in l.Missiles)
            {
                var to = Flat(pos) - Flat(missile.Transform.Position);
                float d = to.Length();
                var v = Flat(missile.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero);
                if (d > 14f || d < 0.01f || v.LengthSquared() < 1f || Vector3.Dot(Vector3.Normalize(v), to / d) < 0.4f) continue;
                var across = Vector3.Normalize(new Vector3(v.Z, 0, -v.X));
                if (Vector3.Dot(across, to) < 0f) across = -across;
                Dodges++;
                return across;
            }

        // Inside a cannon's firing range: never stand still, and never walk straight at it or away from it (the ball
        // flies straight): always cross its line, changing direction now and then.
        foreach (var c in cannons)
        {
            if (c.cannonTarget == null || !c.GameObject.ActiveInHierarchy) continue;
            var from = Flat(pos) - Flat(c.Transform.Position);
            if (from.Length() > c.range - ProximityCannon.RangeMargin + 1f || from.LengthSquared() < 1e-4f) continue;
            var across = Vector3.Normalize(new Vector3(from.Z, 0, -from.X));
            if (want.LengthSquared() > 0.01f) across *= MathF.Sign(Vector3.Dot(across, want)) is 0 ? 1f : MathF.Sign(Vector3.Dot(across, want));
            else across *= (int)(sceneClock / 1.3f) % 2 == 0 ? 1f : -1f;
            Strafes++;
            return Vector3.Normalize(across + want * 0.6f);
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
