using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>The moves the cutscenes play, as animator states on a rigged model: a fall, a fire breath, a bomb fitting, a climb into a car.</summary>
public static class CutscenePoses
{
    public static void Install(Animator anim)
    {
        anim.AddState("Death", 1.1f, false, (go, t) => Sample(go, "Death", t));
        anim.AddState("FlameThrow", 3.5f, false, (go, t) => Sample(go, "FlameThrow", t));
        anim.AddState("BombFiting", 2.2f, false, (go, t) => Sample(go, "BombFiting", t));
        anim.AddState("WorkerPickaxeTransition", 1f, false, (go, t) => Sample(go, "WorkerPickaxeTransition", t));
    }

    private static float Ease(float t, float a, float b) => t <= a ? 0f : t >= b ? 1f : (t - a) / (b - a) * ((t - a) / (b - a)) * (3f - 2f * (t - a) / (b - a));

    private static void Sample(GameObject go, string state, float t)
    {
        var r = go.GetComponent<RigRefs>();
        if (r == null) return;
        var z = Vector3.Zero;
        switch (state)
        {
            case "Death":
                {
                    // Knocked back flat onto the road, arms flung out.
                    float k = Ease(t, 0f, 0.8f);
                    r.Pose(new Vector3(-88 * k, 0, 0), new Vector3(-10 * k, 0, 0), new Vector3(-20 * k, 0, 0), new Vector3(-30 * k, 0, -70 * k), new Vector3(-30 * k, 0, 70 * k),
                        new Vector3(-15 * k, 0, -8 * k), new Vector3(10 * k, 0, 8 * k), 0.25f * k);
                    break;
                }
            case "FlameThrow":
                {
                    // Rears back, then leans in with the head thrust forward while the flame pours out.
                    float back = Ease(t, 0f, 0.6f) * (1f - Ease(t, 0.6f, 1.1f));
                    float lean = Ease(t, 0.7f, 1.2f);
                    r.Pose(z, new Vector3(-20 * back + 25 * lean, 0, 0), new Vector3(-25 * back + 20 * lean, 0, 0), new Vector3(-40 * lean, 0, -35), new Vector3(-40 * lean, 0, 35),
                        new Vector3(-20 * lean, 0, 0), new Vector3(15 * lean, 0, 0));
                    break;
                }
            case "BombFiting":
                {
                    float kneel = Ease(t, 0f, 0.5f);
                    float tap = MathF.Sin(t * 14f) * 12f * kneel;
                    r.Pose(z, new Vector3(35 * kneel, 0, 0), new Vector3(20 * kneel, 0, 0), new Vector3(-70 * kneel + tap, 0, 0), new Vector3(-70 * kneel - tap, 0, 0),
                        new Vector3(-95 * kneel, 0, 0), new Vector3(5 * kneel, 0, 0), -0.5f * kneel);
                    break;
                }
            case "WorkerPickaxeTransition":
                {
                    // Turns to the door, ducks and steps in.
                    float k = Ease(t, 0f, 0.8f);
                    r.Pose(new Vector3(0, 60 * k, 0), new Vector3(30 * k, 0, 0), new Vector3(15 * k, 0, 0), new Vector3(-50 * k, 0, 0), new Vector3(-20 * k, 0, 0),
                        new Vector3(-70 * k, 0, 0), z, -0.2f * k);
                    break;
                }
        }
    }
}
