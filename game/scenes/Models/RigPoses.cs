/*
 * Animates rigs from code: every pose is worked out from a state name and the time t within that
 * state. Install makes sure the model has a RigRefs, adds an Animator and registers callbacks, and
 * each callback passes its state name to Sample. Sample switches on the name, turns t into
 * weights, mostly with Bump, and hands the scaled angles to RigRefs.Pose. Nothing is remembered
 * between samples, so a pose depends only on name and t. A state's name must match a case label,
 * and most timing windows repeat the registered lengths as literals, so change both together.
 */
using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>Hand-made poses for the hero and enemy rigs, installed as animator states by the names the game plays.</summary>
public static class RigPoses
{
    public const string Idle = "idle";
    public const string Run = "run";

    /// <summary>One-shot states of the hero, with their lengths.</summary>
    public static readonly (string Name, float Length)[] HeroStates =
    {
        ("KB_EyeLasers", 2.2f), ("jump", 1.6f), ("KB_Projectile_4", 1.1f), ("Take 001", 1.8f),
        ("KB_GroundAttack", 2f), ("KB_p_OneTwoThree", 1.2f), ("atk_ground", 3f), ("head_smash", 3.6f),
        ("Roll", 1f), ("RollerBladeBackFlip 0", 1.2f), ("RollerBladeBackFlip", 1.4f), ("Revive", 3f), ("Typing", 2f),
        ("attack", 0.6f), ("hurt", 0.4f),
    };

    public static Animator Install(GameObject model, bool hero)
    {
        // Reuses a RigRefs already on the model. One has to be there before any state plays,
        // because Sample returns without posing when it finds none.
        var refs = model.GetComponent<RigRefs>() ?? RigRefs.Attach(model);
        var anim = model.AddComponent<Animator>();
        anim.AddState(Idle, 2.4f, true, (go, t) => Sample(go, Idle, t));
        anim.AddState(Run, 0.7f, true, (go, t) => Sample(go, Run, t));
        foreach (var (name, len) in HeroStates)
        {
            // Enemies get idle, run, attack and hurt, four states in all; the hero gets idle and
            // run plus the whole table, seventeen.
            if (!hero && name is not ("attack" or "hurt")) continue;
            var n = name;
            anim.AddState(n, len, false, (go, t) => Sample(go, n, t));
        }
        anim.DefaultState = Idle;
        return anim;
    }

    /// <summary>0 to 1 to 0 over [a, b] of t: a bump for a move's peak.</summary>
    private static float Bump(float t, float a, float b) => t <= a || t >= b ? 0f : MathF.Sin((t - a) / (b - a) * MathF.PI);

    /// <summary>
    /// A name without a case reaches no Pose call, so the rig keeps its last pose and no error is
    /// raised.
    /// </summary>
    private static void Sample(GameObject go, string state, float t)
    {
        var r = go.GetComponent<RigRefs>();
        if (r == null) return;
        var z = Vector3.Zero;
        switch (state)
        {
            case Idle:
                {
                    // One full sine wave over the 2.4 s length, so the loop's end meets its start.
                    // At t = 0.6, b is 1 and the arm angles widen from 6 to 8 degrees.
                    float b = MathF.Sin(t / 2.4f * MathF.Tau);
                    r.Pose(z, new Vector3(b * 1.5f, 0, 0), new Vector3(-b * 2, 0, 0), new Vector3(0, 0, -6 - b * 2), new Vector3(0, 0, 6 + b * 2), z, z, b * 0.01f);
                    break;
                }
            case Run:
                {
                    float s = MathF.Sin(t / 0.7f * MathF.Tau);
                    // The absolute cosine peaks twice a cycle, once per step: 0.06 at t = 0 and
                    // 0.35, when the limbs pass centre (s = 0), and 0 at t = 0.175, when the swing
                    // is widest.
                    float bob = MathF.Abs(MathF.Cos(t / 0.7f * MathF.Tau)) * 0.06f;
                    r.Pose(z, new Vector3(10, s * 8, 0), new Vector3(-6, -s * 5, 0), new Vector3(s * 45, 0, -8), new Vector3(-s * 45, 0, 8), new Vector3(-s * 40, 0, 0), new Vector3(s * 40, 0, 0), bob);
                    break;
                }
            case "KB_EyeLasers":
                {
                    float k = Bump(t, 0.6f, 2.2f);
                    r.Pose(z, new Vector3(-6 * k, 0, 0), new Vector3(-8 * k, 0, 0), new Vector3(-30 * k, 0, -20 * k), new Vector3(-30 * k, 0, 20 * k), new Vector3(10 * k, 0, -5 * k), new Vector3(-10 * k, 0, 5 * k));
                    break;
                }
            case "jump":
                {
                    float up = Bump(t, 0.3f, 1.4f);
                    // Two separate bumps, take-off peaking at 0.2 s and landing at 1.45 s. They
                    // never overlap, so crouch stays within 1, but each shares 0.1 s with the rise
                    // to blend the phases. The last Pose argument goes from about -0.25 at 0.2 s
                    // to 1.6 at 0.85 s.
                    float crouch = Bump(t, 0f, 0.4f) + Bump(t, 1.3f, 1.6f);
                    r.Pose(z, new Vector3(20 * crouch, 0, 0), z, new Vector3(-150 * up, 0, -20), new Vector3(-150 * up, 0, 20), new Vector3(-60 * crouch - 30 * up, 0, 0), new Vector3(-60 * crouch - 20 * up, 0, 0), up * 1.6f - crouch * 0.25f);
                    break;
                }
            case "KB_Projectile_4":
                {
                    // The push starts at 0.35 s, before the wind-up ends at 0.45 s, so the body
                    // does not stop at rest between them.
                    float wind = Bump(t, 0f, 0.45f), push = Bump(t, 0.35f, 1.1f);
                    r.Pose(z, new Vector3(0, 25 * wind - 10 * push, 0), z, new Vector3(-85 * push, 0, -30 * wind), new Vector3(-85 * push - 40 * wind, 0, 10), new Vector3(-20 * push, 0, 0), new Vector3(15 * push, 0, 0));
                    break;
                }
            case "Take 001":
                {
                    // Ends at 1.6 s in a 1.8 s state, which leaves 0.2 s in the rest pose.
                    float k = Bump(t, 0.2f, 1.6f);
                    r.Pose(z, new Vector3(-15 * k, 0, 0), new Vector3(-20 * k, 0, 0), new Vector3(0, 0, -110 * k), new Vector3(0, 0, 110 * k), new Vector3(0, 0, -15 * k), new Vector3(0, 0, 15 * k), 0.2f * k);
                    break;
                }
            case "KB_GroundAttack":
                {
                    float k = Bump(t, 0.2f, 1.9f);
                    r.Pose(z, new Vector3(35 * k, 0, 0), z, new Vector3(-100 * k, 0, 0), new Vector3(-100 * k, 0, 0), new Vector3(-70 * k, 0, 0), new Vector3(30 * k, 0, 0), -0.35f * k);
                    break;
                }
            case "KB_p_OneTwoThree":
                {
                    // Three strikes peaking at 0.2, 0.575 and 0.95 s. Neighbouring windows overlap
                    // a little, so one limb is still returning as the next sets off.
                    float a = Bump(t, 0f, 0.4f), b = Bump(t, 0.35f, 0.8f), c = Bump(t, 0.7f, 1.2f);
                    r.Pose(new Vector3(0, 30 * a - 30 * b, 0), new Vector3(0, -20 * a + 25 * b, 0), z, new Vector3(-90 * a, 0, 0), new Vector3(-90 * b, 0, 0), new Vector3(-80 * c, 0, 0), new Vector3(20 * c, 0, 0));
                    break;
                }
            case "atk_ground":
                {
                    // The slam begins at 1.9 s while the rise is still fading, up to 2.0 s. The
                    // last Pose argument peaks at 1.2 near t = 1.1 and dips to -0.3 near t = 2.45.
                    float up = Bump(t, 0.2f, 2.0f), slam = Bump(t, 1.9f, 3f);
                    r.Pose(z, new Vector3(-10 * up + 40 * slam, 0, 0), z, new Vector3(-170 * up - 60 * slam, 0, 0), new Vector3(-170 * up - 60 * slam, 0, 0), new Vector3(-30 * up - 60 * slam, 0, 0), new Vector3(-30 * up + 20 * slam, 0, 0), up * 1.2f - slam * 0.3f);
                    break;
                }
            case "head_smash":
                {
                    float back = Bump(t, 0.2f, 2.1f), hit = Bump(t, 1.9f, 2.8f);
                    r.Pose(z, new Vector3(-25 * back + 45 * hit, 0, 0), new Vector3(-20 * back + 30 * hit, 0, 0), new Vector3(20 * back, 0, -30), new Vector3(20 * back, 0, 30), z, z);
                    break;
                }
            case "Roll":
                {
                    // The turn runs evenly to 360 degrees, which is the same orientation as 0, so
                    // the root ends as it began. The tuck angles are constants, so the pose is
                    // tucked from the first sample to the last.
                    float k = MathF.Min(1f, t / 1f);
                    r.Pose(new Vector3(360 * k, 0, 0), new Vector3(40, 0, 0), z, new Vector3(-60, 0, 0), new Vector3(-60, 0, 0), new Vector3(-90, 0, 0), new Vector3(-90, 0, 0), 0.4f * Bump(t, 0, 1f));
                    break;
                }
            case "RollerBladeBackFlip 0":
            case "RollerBladeBackFlip":
                {
                    // Both flips share one motion stretched to their own length. These numbers
                    // must equal the lengths in HeroStates, or the turn finishes early or is cut
                    // short.
                    float len = state == "RollerBladeBackFlip" ? 1.4f : 1.2f;
                    float k = Mathf.Clamp01(t / len);
                    float air = Bump(t, 0f, len);
                    r.Pose(new Vector3(-360 * k, 0, 0), new Vector3(-10 * air, 0, 0), z, new Vector3(-160 * air, 0, -20), new Vector3(-160 * air, 0, 20), new Vector3(-80 * air, 0, 0), new Vector3(-80 * air, 0, 0), 1.5f * air);
                    break;
                }
            case "Revive":
            case "Typing":
                {
                    // Ramps to 1 in 0.4 s and then holds, unlike a bump, so these two states are
                    // still in their working pose when they end.
                    float k = Mathf.Clamp01(t / 0.4f);
                    // At 18 radians a second a tap cycle takes about 0.35 s. The arms get it with
                    // opposite signs and so alternate, and k fades it in with the pose.
                    float tap = MathF.Sin(t * 18f) * 10f * k;
                    bool kneel = state == "Revive";
                    r.Pose(z, new Vector3(25 * k, 0, 0), new Vector3(20 * k, 0, 0), new Vector3(-60 * k + tap, 0, 0), new Vector3(-60 * k - tap, 0, 0), new Vector3(kneel ? -90 * k : 0, 0, 0), new Vector3(kneel ? 0 : 0, 0, 0), kneel ? -0.45f * k : 0);
                    break;
                }
            case "attack":
                {
                    float k = Bump(t, 0f, 0.6f);
                    r.Pose(z, new Vector3(15 * k, 0, 0), z, new Vector3(-40 * k, 0, 0), new Vector3(-110 * k, 0, 0), new Vector3(-20 * k, 0, 0), new Vector3(10 * k, 0, 0));
                    break;
                }
            case "hurt":
                {
                    float k = Bump(t, 0f, 0.4f);
                    r.Pose(z, new Vector3(-20 * k, 0, 0), new Vector3(-15 * k, 0, 0), new Vector3(0, 0, -30 * k), new Vector3(0, 0, 30 * k), z, z);
                    break;
                }
        }
    }
}
