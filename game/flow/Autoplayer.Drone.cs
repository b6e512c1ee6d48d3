using System.Numerics;
using Platform;

namespace Game.Flow;

// The bot in the drone: it takes off when homing missiles are in the air, flies out of their cone (a missile turns
// slower than a drone can cross its nose up close), shoots at what is ahead, and lands once the sky is clear.
public sealed partial class Autoplayer
{
    private float droneAskedAt = -10f, landAskedAt = -10f, calmSince, nextDroneFire, strafeFlip;
    private float strafeSide = 1f, pinCheckAt, unpinUntil;
    private bool pinned;
    private Vector3 pinCheckPos, unpin;
    private readonly HashSet<KeyCode> heldKeys = new(16);

    /// <summary>How often the bot took the drone to get away from missiles.</summary>
    public int DroneFlights { get; private set; }

    /// <summary>The nearest missile in the air that is coming at a point (it holds a target, or flies toward it), within reach.</summary>
    private GameObject? IncomingMissile(Vector3 at, float reach, out float distance)
    {
        GameObject? best = null;
        distance = reach;
        foreach (var l in launchers)
            foreach (var m in l.Missiles)
            {
                var to = at - m.Transform.Position;
                float d = to.Length();
                if (d >= distance || d < 0.01f) continue;
                var v = m.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
                bool homing = m.GetComponent<SmartMissile3D>()?.Target != null;
                if (!homing && (v.LengthSquared() < 1f || Vector3.Dot(Vector3.Normalize(v), to / d) < 0.5f)) continue;
                best = m;
                distance = d;
            }
        return best;
    }

    /// <summary>On foot with a missile on its way and far enough to make the switch, or hurt with fists all round: take
    /// the drone.</summary>
    private bool TakeDrone(Vector3 pos, float health)
    {
        if (sceneClock - droneAskedAt < 2.5f || sceneClock - landAskedAt < 4f) return false;
        bool missile = launchers.Length > 0 && IncomingMissile(pos + new Vector3(0, 1, 0), 42f, out float d) != null && d >= 14f;
        bool mobbed = health < 0.5f && FoesWithin(pos, 5f) >= 3;
        if (!missile && !mobbed) return false;
        if (!Click("DroneButton")) return false;
        droneAskedAt = sceneClock;
        DroneFlights++;
        return true;
    }

    private int FoesWithin(Vector3 pos, float r)
    {
        int n = 0;
        GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
            if (Vector3.Distance(Flat(e.Transform.Position), Flat(pos)) < r) n++;
        return n;
    }

    private void FlyDrone(MissionWorld world, GameObject drone)
    {
        FindHazards(world);
        var pos = drone.Transform.Position;
        var fwd = Flat(drone.Transform.Forward);
        fwd = fwd.LengthSquared() > 1e-4f ? Vector3.Normalize(fwd) : Vec3.Forward;

        // Keep low enough to see the street and high enough that no fist reaches.

        GameObject? foe = null;
        float foeDist = float.MaxValue;
        GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
        {
            float d = Vector3.Distance(Flat(e.Transform.Position), Flat(pos));
            if (d < foeDist) { foeDist = d; foe = e; }
        }

        var missile = IncomingMissile(pos, 40f, out float md);
        var layout = world.Layout;
        Vector3 face, move;
        if (sceneClock >= strafeFlip)
        {
            strafeSide = -strafeSide;
            strafeFlip = sceneClock + 1.2f + rng.Value;
        }
        bool climb = false;
        if (missile != null)
        {
            calmSince = sceneClock;
            var mv = Flat(missile.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero);
            var away = Flat(pos - missile.Transform.Position);
            away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : fwd;
            if (md < 7f)
            {
                // Close: break across its nose and climb; up close it cannot turn as fast as the drone crosses.
                var across = mv.LengthSquared() > 0.01f ? Vector3.Normalize(new Vector3(mv.Z, 0, -mv.X)) : new Vector3(away.Z, 0, -away.X);
                if (Vector3.Dot(across, away) < 0f) across = -across;
                if (layout != null && layout.IsBlocked(pos + across * 3f)) across = -across;
                move = across;
                face = fwd;
                climb = true;
                Dodges++;
            }
            else if (foe != null)
            {
                // Not close yet: keep fighting, weaving, and be ready to break across it.
                face = Dir(pos, foe.Transform.Position);
                move = Weave(layout, pos, foe.Transform.Position, face, foeDist);
            }
            else
            {
                // Nothing to fight: run down the street away from it; it lives only a few seconds.
                move = StreetAway(layout, pos, away);
                face = move;
            }
        }
        else if (foe != null)
        {
            face = Dir(pos, foe.Transform.Position);
            move = Weave(layout, pos, foe.Transform.Position, face, foeDist);
        }
        else { face = fwd; move = Vector3.Zero; }

        // A wall ahead of the slide: slide the other way (and if that is a wall too, back off along the first).
        if (layout != null && move.LengthSquared() > 0.01f && layout.IsBlocked(pos + Vector3.Normalize(move) * 3f))
        {
            var other = new Vector3(-move.X, 0, -move.Z);
            if (!layout.IsBlocked(pos + Vector3.Normalize(other) * 3f)) { move = other; strafeSide = -strafeSide; }
        }

        // Held against a building (its edge turns the drone back every step): fly out to the open street, and if it
        // is still held, land.
        if (sceneClock >= pinCheckAt)
        {
            if (move.LengthSquared() > 0.1f && Vector3.Distance(Flat(pos), Flat(pinCheckPos)) < 0.3f && layout != null)
            {
                pinned |= sceneClock < unpinUntil + 0.6f;
                unpin = OpenWay(layout, pos);
                unpinUntil = sceneClock + 0.6f;
            }
            pinCheckPos = pos;
            pinCheckAt = sceneClock + 0.5f;
        }
        if (sceneClock < unpinUntil) move = unpin;

        HoldKey(InputActions.Up, pos.Y < 6f || (climb && pos.Y < 14f));
        HoldKey(InputActions.Down, !climb && pos.Y > 9f);
        float err = SignedAngle(fwd, face);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        host.Input.SetAxis("Horizontal", Math.Clamp(err / 25f, -1f, 1f));
        host.Input.SetAxis("Vertical", Math.Clamp(Vector3.Dot(move, fwd), -1f, 1f));
        float strafe = Vector3.Dot(move, right);
        HoldKey(InputActions.StrafeRight, strafe > 0.3f);
        HoldKey(InputActions.StrafeLeft, strafe < -0.3f);

        // No missile coming and no crowd below (fists wait for a drone that lands among them): land and fight on foot.
        float flown = sceneClock - droneAskedAt;
        if ((flown > 2.5f && ((sceneClock - calmSince > 1.5f && FoesWithin(pos, 7f) < 2) || flown > 20f)) || pinned)
        {
            if (Click("DroneLandButton")) { landAskedAt = sceneClock; pinned = false; ReleaseKeys(); }
            return;
        }

        // Fire at a foe or a missile straight ahead.
        bool target = (foe != null && foeDist < 45f && Vector3.Dot(Dir(pos, foe.Transform.Position), fwd) > 0.9f)
            || (missile != null && md < 25f && MathF.Abs(err) < 10f);
        if (target && sceneClock >= nextDroneFire && Click("DroneFireButton")) nextDroneFire = sceneClock + 0.3f;
    }

    /// <summary>Facing a foe from the air: hold about 10 to 16 m off it and slide from side to side, since a rifleman's
    /// shot flies where the drone was and no fist reaches this high.</summary>
    private Vector3 Weave(CityLayout? layout, Vector3 pos, Vector3 foe, Vector3 face, float foeDist)
    {
        var side = new Vector3(face.Z, 0, -face.X);
        if (foeDist <= 16f) return side * strafeSide + (foeDist < 10f ? -face * 0.7f : Vector3.Zero);
        // Far: along the streets to it, the buildings in the way.
        return (layout != null ? Route(layout, pos with { Y = 0 }, foe) : face) + side * strafeSide * 0.3f;
    }

    /// <summary>The way out from a wall: of eight, the one with the most open road ahead.</summary>
    private static Vector3 OpenWay(CityLayout layout, Vector3 pos)
    {
        Vector3 best = Vector3.Zero;
        float bestRun = -1f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float run = 0f;
            while (run < 8f && !layout.IsBlocked(pos + d * (run + 1f))) run += 1f;
            if (run > bestRun) { bestRun = run; best = d; }
        }
        return best;
    }

    /// <summary>Of the four ways along the streets, the open one that leads most directly away.</summary>
    private static Vector3 StreetAway(CityLayout? layout, Vector3 pos, Vector3 away)
    {
        Vector3 best = away;
        float bestDot = -2f;
        foreach (var d in StreetWays)
        {
            float dot = Vector3.Dot(d, away);
            if (dot <= bestDot || (layout != null && layout.IsBlocked(pos + d * 5f))) continue;
            bestDot = dot;
            best = d;
        }
        return best;
    }

    private static readonly Vector3[] StreetWays = { Vec3.Forward, -Vec3.Forward, Vec3.Right, -Vec3.Right };

    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(from.X * to.Z - from.Z * to.X, from.X * to.X + from.Z * to.Z);
        // Positive turns right (clockwise seen from above), as the turn axis does.
        return -a * 180f / MathF.PI;
    }

    private void HoldKey(string action, bool down)
    {
        var key = host.Input.Actions.Get(action, InputDevice.Keyboard, 0).Key;
        if (key == KeyCode.None) return;
        if (down) { host.Input.Hold(key); heldKeys.Add(key); }
        else if (heldKeys.Remove(key)) host.Input.Release(key);
    }

    private void ReleaseKeys()
    {
        if (heldKeys.Count == 0) return;
        foreach (var k in heldKeys) host.Input.Release(k);
        heldKeys.Clear();
    }
}
