/*
 * Builds the enemy figures as trees of primitive parts. Build picks colours and a body scale for
 * the kind, assembles the hips, legs, torso and head that the kinds share, adds the parts that set
 * one kind apart, then the arms, and last the rifle, which needs the right arm to exist. Limbs are
 * empty pivot nodes with visible parts below them, so turning a node moves the whole limb. Meshes
 * and cached materials come from ModelKit, so models of one kind share their materials.
 */
using System.Numerics;
using Platform;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>
/// NameOf, HeightOf and Build name Brute and Rifleman and leave Runner to their default branch, so
/// a new value here takes the Runner's name, height, colours and trim until each of them gets a
/// case for it.
/// </summary>
public enum EnemyKind { Brute, Rifleman, Runner }

/// <summary>The three enemy looks. Named parts as on heroes ("Rig", "Hips", "Torso", "Head", "ArmL", "ArmR",
/// "LegL", "LegR"), plus "Muzzle" on the rifleman's gun and "HeadTop" where the health bar floats.</summary>
public static class EnemyModels
{
    /// <summary>
    /// A literal that does not follow the enum: it has to be changed together with EnemyKind.
    /// </summary>
    public const int KindCount = 3;

    public static string NameOf(EnemyKind kind) => kind switch
    {
        EnemyKind.Brute => "Brute",
        EnemyKind.Rifleman => "Rifleman",
        _ => "Runner",
    };

    /// <summary>Height of the model's head top, where the health bar sits.</summary>
    public static float HeightOf(EnemyKind kind) => kind switch { EnemyKind.Brute => 2.45f, EnemyKind.Rifleman => 2.0f, _ => 1.85f };

    public static GameObject Build(EnemyKind kind, bool template = false)
    {
        var root = Root(NameOf(kind), template);
        var rig = Node(root, "Rig", Vector3.Zero);
        var (skin, armour, eye, scale) = kind switch
        {
            EnemyKind.Brute => (Color.Hex(0x6B2A24), Color.Hex(0x2E2F33), Color.Hex(0xFF4A1C), new Vector3(1.45f, 1.25f, 1.4f)),
            EnemyKind.Rifleman => (Color.Hex(0x6E7F4C), Color.Hex(0x3B4233), Color.Hex(0xFF2020), new Vector3(1f, 1.05f, 1f)),
            _ => (Color.Hex(0xD8701E), Color.Hex(0x1F1F24), Color.Hex(0xFFE14A), new Vector3(0.82f, 1.0f, 0.82f)),
        };
        // The scale sits on Rig, not on the root, so it stretches the body but leaves HeadTop, a
        // child of the root, at the plain HeightOf value. Rig's origin is at ground level, which
        // keeps the feet down: the foot's centre is at 0.95 - 0.05 - 0.86 = 0.04, and for a Brute
        // at 0.04 * 1.25 = 0.05.
        rig.Transform.LocalScale = scale;
        var mSkin = Mat(skin);
        var mArm = Mat(armour);
        var mEye = Glow(eye, 2f);
        var mMetal = Mat(Color.Hex(0x6C7078));

        var hips = Node(rig, "Hips", new Vector3(0, 0.95f, 0));
        Part(hips, "Pelvis", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.4f, 0.2f, 0.26f), mArm);
        foreach (var side in new[] { -1f, 1f })
        {
            // The pivot is at the hip joint and the leg's parts hang below it at negative y, so
            // rotating the node swings the leg from its top.
            var leg = Node(hips, side < 0 ? "LegL" : "LegR", new Vector3(0.12f * side, -0.05f, 0));
            Part(leg, "Thigh", PrimitiveType.Capsule, new Vector3(0, -0.22f, 0), new Vector3(0.2f, 0.44f, 0.2f), mArm);
            Part(leg, "Shin", PrimitiveType.Capsule, new Vector3(0, -0.64f, 0), new Vector3(0.17f, 0.42f, 0.17f), mSkin);
            Part(leg, "Foot", PrimitiveType.Cube, new Vector3(0, -0.86f, 0.05f), new Vector3(0.18f, 0.1f, 0.28f), mArm);
        }
        var torso = Node(hips, "Torso", new Vector3(0, 0.1f, 0));
        // Tilts the torso pivot, so head and arms lean along with it while hips and legs stay
        // upright.
        if (kind == EnemyKind.Runner) torso.Transform.LocalEulerAngles = new Vector3(12, 0, 0);
        Part(torso, "Belly", PrimitiveType.Capsule, new Vector3(0, 0.2f, 0), new Vector3(0.36f, 0.36f, 0.26f), mSkin);
        Part(torso, "Chest", PrimitiveType.Cube, new Vector3(0, 0.46f, 0), new Vector3(0.5f, 0.36f, 0.3f), mArm);
        var head = Node(torso, "Head", new Vector3(0, 0.7f, 0));
        Part(head, "Skull", kind == EnemyKind.Brute ? PrimitiveType.Cube : PrimitiveType.Sphere, new Vector3(0, 0.16f, 0), new Vector3(0.27f, 0.28f, 0.28f), mSkin);
        foreach (var s in new[] { -1f, 1f })
            Part(head, "Eye", PrimitiveType.Sphere, new Vector3(0.06f * s, 0.19f, 0.13f), new Vector3(0.06f, 0.04f, 0.03f), mEye);
        Node(root, "HeadTop", new Vector3(0, HeightOf(kind), 0));

        switch (kind)
        {
            case EnemyKind.Brute:
                Part(head, "Jaw", PrimitiveType.Cube, new Vector3(0, 0.06f, 0.08f), new Vector3(0.3f, 0.1f, 0.16f), mMetal);
                foreach (var s in new[] { -1f, 1f })
                {
                    // The roll changes sign with the side, so both spikes tip outwards; the horns
                    // below do the same.
                    Part(torso, "Spike", PrimitiveType.Cone, new Vector3(0.22f * s, 0.7f, -0.05f), new Vector3(0.08f, 0.2f, 0.08f), mMetal, new Vector3(0, 0, -25 * s));
                    Part(head, "Horn", PrimitiveType.Cone, new Vector3(0.12f * s, 0.32f, 0), new Vector3(0.05f, 0.14f, 0.05f), mMetal, new Vector3(0, 0, -30 * s));
                }
                break;
            case EnemyKind.Rifleman:
                Part(head, "Helmet", PrimitiveType.Sphere, new Vector3(0, 0.22f, -0.01f), new Vector3(0.31f, 0.2f, 0.32f), mArm);
                Part(torso, "Vest", PrimitiveType.Cube, new Vector3(0, 0.42f, 0.12f), new Vector3(0.42f, 0.28f, 0.1f), mMetal);
                break;
            default:
                Part(head, "Crest", PrimitiveType.Cube, new Vector3(0, 0.32f, -0.02f), new Vector3(0.04f, 0.1f, 0.24f), mEye);
                Part(torso, "Stripe", PrimitiveType.Cube, new Vector3(0, 0.46f, 0.155f), new Vector3(0.08f, 0.3f, 0.01f), mEye);
                break;
        }

        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Node(torso, side < 0 ? "ArmL" : "ArmR", new Vector3(0.33f * side, 0.58f, 0));
            Part(arm, "Shoulder", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), mArm);
            Part(arm, "UpperArm", PrimitiveType.Capsule, new Vector3(0.02f * side, -0.22f, 0), new Vector3(0.15f, 0.36f, 0.15f), mSkin);
            Part(arm, "Forearm", PrimitiveType.Capsule, new Vector3(0.02f * side, -0.54f, 0), new Vector3(0.15f, 0.34f, 0.15f), kind == EnemyKind.Brute ? mMetal : mSkin);
            Part(arm, "Fist", PrimitiveType.Sphere, new Vector3(0.02f * side, -0.74f, 0), kind == EnemyKind.Brute ? new Vector3(0.2f, 0.2f, 0.2f) : new Vector3(0.12f, 0.12f, 0.12f), mArm);
        }

        if (kind == EnemyKind.Rifleman)
        {
            // The rifle is held forward from the right arm's pivot so it swings with the aim.
            var arm = torso.Transform.Find("ArmR")!.GameObject;
            arm.Transform.LocalEulerAngles = new Vector3(-80, 0, 0);
            // The gun's +80 pitch cancels the arm's -80, so the barrel runs level with the torso's
            // forward axis although the arm is raised. Changing one angle means changing the
            // other.
            var gun = Node(arm, "Rifle", new Vector3(0.02f, -0.62f, 0.06f), new Vector3(80, 0, 0));
            Part(gun, "Stock", PrimitiveType.Cube, new Vector3(0, 0, -0.1f), new Vector3(0.07f, 0.12f, 0.3f), mMetal);
            Part(gun, "Barrel", PrimitiveType.Cube, new Vector3(0, 0.02f, 0.28f), new Vector3(0.05f, 0.05f, 0.5f), mArm);
            Part(gun, "Sight", PrimitiveType.Cube, new Vector3(0, 0.08f, 0.1f), new Vector3(0.03f, 0.04f, 0.08f), mEye);
            // The barrel ends at 0.28 + 0.5 / 2 = 0.53, so this marker lies just ahead of it, at
            // the barrel's own height of 0.02.
            Node(gun, "Muzzle", new Vector3(0, 0.02f, 0.56f));
        }
        return root;
    }
}
