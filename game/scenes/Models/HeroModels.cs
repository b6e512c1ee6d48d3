/*
 * Holds the hero catalogue and turns an entry into a model. A hero is addressed by its index in
 * Heroes, and Names, Prices, Stat and Build rely on that same index. Build makes the skeleton of
 * pivot nodes and the body parts common to all heroes, then hands the torso to BuildHead, each arm
 * to BuildShoulder and the torso again to BuildExtra, which choose their parts from the entry's
 * enum values. The materials are made once per Build call through ModelKit's cache and passed
 * down, so the helpers create none themselves.
 */
using System.Numerics;
using Platform;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>A hero of the shop: name, price, three stats (0..100) and the look of its model.</summary>
public sealed record HeroInfo(
    string Name, int Price, int Power, int Speed, int Armor,
    Color Primary, Color Secondary, Color Glow,
    HeroModels.Helmet Helmet, HeroModels.Shoulders Shoulders, HeroModels.Extra Extra, float Bulk);

/// <summary>The six heroes, in the shop's order, and their models built from primitives.</summary>
public static class HeroModels
{
    /// <summary>
    /// Hood is handled by the default branch of BuildHead, so a new helmet value looks like a hood
    /// until it gets its own case there.
    /// </summary>
    public enum Helmet { Dome, Antennae, Crest, Horns, Heavy, Hood }
    /// <summary>
    /// Blades is the default branch of BuildShoulder, so a new value is drawn as blades until it
    /// has a case.
    /// </summary>
    public enum Shoulders { Round, Box, Layered, Spikes, Heavy, Blades }
    /// <summary>
    /// None does not leave the back bare: BuildExtra's default branch gives it a plain pack.
    /// </summary>
    public enum Extra { None, Thrusters, Fins, Cannon, Reactor, Wings }

    /// <summary>
    /// Must stay above Names and Prices: static fields are initialised in the order they are
    /// written, and those two read this list, so moving it below them would make the class fail on
    /// first use. The order is also the meaning of each hero index; inserting an entry in the
    /// middle shifts the heroes after it for callers that keep an index.
    /// </summary>
    public static readonly IReadOnlyList<HeroInfo> Heroes = new[]
    {
        new HeroInfo("Sentinel", 0, 50, 50, 50, Color.Hex(0x3A6EA5), Color.Hex(0xC9D1D9), Color.Hex(0x35E8FF), Helmet.Dome, Shoulders.Round, Extra.None, 1.00f),
        new HeroInfo("Volt", 500, 55, 75, 40, Color.Hex(0xF2C318), Color.Hex(0x23262B), Color.Hex(0x4FA8FF), Helmet.Antennae, Shoulders.Box, Extra.Thrusters, 0.94f),
        new HeroInfo("Crimson", 1000, 70, 60, 55, Color.Hex(0xB3202A), Color.Hex(0x3B3F46), Color.Hex(0xFF9A2E), Helmet.Crest, Shoulders.Layered, Extra.Fins, 1.00f),
        new HeroInfo("Viper", 2000, 75, 80, 55, Color.Hex(0x2F8F3E), Color.Hex(0x1C2420), Color.Hex(0xFF3CD2), Helmet.Horns, Shoulders.Spikes, Extra.Cannon, 0.97f),
        new HeroInfo("Titan", 3500, 90, 45, 90, Color.Hex(0x5B3A8C), Color.Hex(0xB08D57), Color.Hex(0x9CFF5A), Helmet.Heavy, Shoulders.Heavy, Extra.Reactor, 1.18f),
        new HeroInfo("Phantom", 5000, 100, 90, 80, Color.Hex(0x17181C), Color.Hex(0xE8E8EE), Color.Hex(0xFF2A3A), Helmet.Hood, Shoulders.Blades, Extra.Wings, 1.03f),
    };

    public static int Count => Heroes.Count;
    /// <summary>
    /// Copied from Heroes once, when the class is initialised, in the same order. The array's
    /// elements can be written, and such a change would not reach Heroes.
    /// </summary>
    public static readonly string[] Names = Heroes.Select(h => h.Name).ToArray();
    public static readonly int[] Prices = Heroes.Select(h => h.Price).ToArray();
    /// <summary>
    /// The order has to match the k cases in Stat: 0 power, 1 speed, 2 armor.
    /// </summary>
    public static readonly string[] StatNames = { "Power", "Speed", "Armor" };

    /// <summary>Stat k (0 power, 1 speed, 2 armor) of a hero as 0..1, for a bar; 0 for an index outside the lists.</summary>
    public static float Stat(int hero, int k)
    {
        // The cast folds two range checks into one: a negative index becomes a huge unsigned
        // number, so -1 turns into 4294967295 and fails the same test as 6.
        if ((uint)hero >= (uint)Count) return 0f;
        var h = Heroes[hero];
        // The switch yields an int and the float divisor keeps the fraction: Stat(4, 2) reads
        // Titan's armor of 90 and gives 0.9. An unknown k gives 0.
        return k switch { 0 => h.Power, 1 => h.Speed, 2 => h.Armor, _ => 0 } / 100f;
    }

    /// <summary>Builds the hero's model facing +Z with its feet at the origin. Named parts: "Rig", "Hips", "Torso",
    /// "Head", "ArmL", "ArmR", "LegL", "LegR" (pivots the animation swings), "Eyes" (between the visor's glow).</summary>
    public static GameObject Build(int heroIndex, bool template = false)
    {
        // An index out of range is pulled to the nearest end, not refused as in Stat: -3 builds
        // Sentinel and 9 builds Phantom.
        var h = Heroes[Math.Clamp(heroIndex, 0, Count - 1)];
        var root = Root(h.Name, template);
        var rig = Node(root, "Rig", Vector3.Zero);
        float k = h.Bulk;
        // Bulk applies in full to width and depth but only 35% of its difference from 1 goes to
        // height, so heavy heroes grow broad more than tall. Titan's 1.18 gives a height factor of
        // 1 + 0.18 * 0.35 = 1.063, Volt's 0.94 gives 0.979. Scaling Rig and not the root leaves
        // the root's own scale free for the caller.
        rig.Transform.LocalScale = new Vector3(k, 1f + (k - 1f) * 0.35f, k);

        // Mat returns the same Material for equal colours, so these are shared with other models
        // that use the colour. Altering one on a finished hero would show on those too.
        var prim = Mat(h.Primary);
        var sec = Mat(h.Secondary);
        var dark = Mat(Color.Hex(0x15171B));
        var glow = Glow(h.Glow, 1.6f);

        var hips = Node(rig, "Hips", new Vector3(0, 0.95f, 0));
        Part(hips, "Pelvis", PrimitiveType.Cube, new Vector3(0, 0, 0), new Vector3(0.40f, 0.18f, 0.24f), sec);
        Part(hips, "Belt", PrimitiveType.Cube, new Vector3(0, 0.08f, 0.01f), new Vector3(0.42f, 0.06f, 0.26f), dark);
        // The belt's front face is at 0.01 + 0.26 / 2 = 0.14 and the buckle reaches 0.135 + 0.01 =
        // 0.145, so it just shows in front of the belt.
        Part(hips, "Buckle", PrimitiveType.Cube, new Vector3(0, 0.08f, 0.135f), new Vector3(0.10f, 0.06f, 0.02f), glow);

        foreach (var side in new[] { -1f, 1f })
        {
            // The node sits at the hip and everything in the leg hangs below it, which lets an
            // animation swing the leg by turning this node alone. Side -1 is left, at negative x.
            var leg = Node(hips, side < 0 ? "LegL" : "LegR", new Vector3(0.12f * side, -0.04f, 0));
            Part(leg, "Thigh", PrimitiveType.Cube, new Vector3(0, -0.22f, 0), new Vector3(0.19f, 0.42f, 0.22f), prim);
            Part(leg, "Knee", PrimitiveType.Sphere, new Vector3(0, -0.46f, 0.05f), new Vector3(0.16f, 0.14f, 0.14f), sec);
            Part(leg, "Shin", PrimitiveType.Cube, new Vector3(0, -0.66f, 0), new Vector3(0.17f, 0.40f, 0.2f), sec);
            Part(leg, "ShinGuard", PrimitiveType.Cube, new Vector3(0, -0.64f, 0.09f), new Vector3(0.15f, 0.32f, 0.05f), prim);
            Part(leg, "Boot", PrimitiveType.Cube, new Vector3(0, -0.86f, 0.05f), new Vector3(0.21f, 0.14f, 0.32f), dark);
        }

        var torso = Node(hips, "Torso", new Vector3(0, 0.1f, 0));
        Part(torso, "Abdomen", PrimitiveType.Cube, new Vector3(0, 0.14f, 0), new Vector3(0.32f, 0.24f, 0.2f), dark);
        Part(torso, "Chest", PrimitiveType.Cube, new Vector3(0, 0.44f, 0), new Vector3(0.54f, 0.38f, 0.3f), prim);
        Part(torso, "ChestPlate", GeneratedMeshes.Wedge, new Vector3(0, 0.47f, 0.17f), new Vector3(0.44f, 0.26f, 0.08f), sec, new Vector3(-90, 0, 0));
        // The pitch of 90 turns the cylinder's axis from up to forward, so the thin Y scale
        // becomes the disc's thickness and its round face looks ahead.
        Part(torso, "Core", PrimitiveType.Cylinder, new Vector3(0, 0.44f, 0.2f), new Vector3(0.11f, 0.02f, 0.11f), glow, new Vector3(90, 0, 0));
        Part(torso, "Collar", PrimitiveType.Cylinder, new Vector3(0, 0.65f, 0), new Vector3(0.2f, 0.05f, 0.18f), dark);

        BuildHead(torso, h, prim, sec, dark, glow);

        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Node(torso, side < 0 ? "ArmL" : "ArmR", new Vector3(0.34f * side, 0.56f, 0));
            Part(arm, "UpperArm", PrimitiveType.Cube, new Vector3(0.02f * side, -0.2f, 0), new Vector3(0.14f, 0.34f, 0.15f), sec);
            Part(arm, "Elbow", PrimitiveType.Sphere, new Vector3(0.02f * side, -0.38f, 0), new Vector3(0.13f, 0.13f, 0.13f), dark);
            Part(arm, "Forearm", PrimitiveType.Cube, new Vector3(0.02f * side, -0.54f, 0), new Vector3(0.17f, 0.3f, 0.18f), prim);
            Part(arm, "Gauntlet", PrimitiveType.Cube, new Vector3(0.02f * side, -0.6f, 0.07f), new Vector3(0.12f, 0.1f, 0.06f), glow);
            Part(arm, "Hand", PrimitiveType.Cube, new Vector3(0.02f * side, -0.74f, 0), new Vector3(0.12f, 0.12f, 0.12f), dark);
            // The pad is parented to the arm, so it swings with it; side is passed on to mirror
            // offsets and tilts.
            BuildShoulder(arm, h.Shoulders, side, prim, sec, glow);
        }

        // Extras hang on the torso, so they follow its lean and not the arms or the head.
        BuildExtra(torso, h, prim, sec, dark, glow);
        return root;
    }

    private static void BuildHead(GameObject torso, HeroInfo h, Material prim, Material sec, Material dark, Material glow)
    {
        var head = Node(torso, "Head", new Vector3(0, 0.7f, 0));
        Part(head, "Neck", PrimitiveType.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(0.12f, 0.05f, 0.12f), dark);
        // A marker without a mesh, made before the helmet is chosen so that each helmet has it at
        // the same place. Before the rig's scale it is 0.95 + 0.1 + 0.7 + 0.2 = 1.95 above the
        // ground.
        Node(head, "Eyes", new Vector3(0, 0.2f, 0.17f));
        switch (h.Helmet)
        {
            case Helmet.Dome:
                Part(head, "Skull", PrimitiveType.Sphere, new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.32f, 0.31f), prim);
                Part(head, "Faceplate", PrimitiveType.Cube, new Vector3(0, 0.15f, 0.1f), new Vector3(0.22f, 0.14f, 0.12f), sec);
                Part(head, "Visor", PrimitiveType.Cube, new Vector3(0, 0.22f, 0.14f), new Vector3(0.24f, 0.06f, 0.04f), glow);
                break;
            case Helmet.Antennae:
                Part(head, "Skull", PrimitiveType.Cube, new Vector3(0, 0.2f, 0), new Vector3(0.27f, 0.28f, 0.28f), prim);
                Part(head, "Jaw", GeneratedMeshes.Wedge, new Vector3(0, 0.1f, 0.08f), new Vector3(0.26f, 0.1f, 0.16f), sec);
                Part(head, "Visor", PrimitiveType.Cube, new Vector3(0, 0.22f, 0.14f), new Vector3(0.22f, 0.05f, 0.03f), glow);
                foreach (var s in new[] { -1f, 1f })
                {
                    // The rod leans 18 degrees outwards on both sides because the roll carries the
                    // side's sign. The tip is a separate part placed by hand on the leaning axis:
                    // 0.12 higher and 0.12 * tan(18°), about 0.04, further out. A change to the
                    // rod's angle or length needs new tip numbers.
                    Part(head, "Antenna", PrimitiveType.Cylinder, new Vector3(0.11f * s, 0.42f, -0.02f), new Vector3(0.025f, 0.12f, 0.025f), dark, new Vector3(0, 0, -18 * s));
                    Part(head, "AntennaTip", PrimitiveType.Sphere, new Vector3(0.15f * s, 0.54f, -0.02f), new Vector3(0.05f, 0.05f, 0.05f), glow);
                }
                break;
            case Helmet.Crest:
                Part(head, "Skull", PrimitiveType.Sphere, new Vector3(0, 0.2f, 0), new Vector3(0.29f, 0.3f, 0.32f), prim);
                Part(head, "Crest", GeneratedMeshes.Wedge, new Vector3(0, 0.38f, -0.02f), new Vector3(0.05f, 0.14f, 0.34f), sec);
                Part(head, "Mask", PrimitiveType.Cube, new Vector3(0, 0.14f, 0.11f), new Vector3(0.2f, 0.12f, 0.1f), sec);
                Part(head, "Visor", PrimitiveType.Cube, new Vector3(0, 0.22f, 0.145f), new Vector3(0.2f, 0.045f, 0.03f), glow);
                break;
            case Helmet.Horns:
                // A yaw of 45 points one vertical edge of the box forward, which gives the head a
                // keel shape behind the snout.
                Part(head, "Skull", PrimitiveType.Cube, new Vector3(0, 0.2f, 0), new Vector3(0.26f, 0.27f, 0.3f), prim, new Vector3(0, 45, 0));
                Part(head, "Snout", GeneratedMeshes.Wedge, new Vector3(0, 0.13f, 0.13f), new Vector3(0.18f, 0.1f, 0.14f), sec);
                Part(head, "Visor", PrimitiveType.Cube, new Vector3(0, 0.22f, 0.16f), new Vector3(0.22f, 0.04f, 0.03f), glow);
                foreach (var s in new[] { -1f, 1f })
                    Part(head, "Horn", PrimitiveType.Cone, new Vector3(0.14f * s, 0.4f, -0.03f), new Vector3(0.07f, 0.22f, 0.07f), sec, new Vector3(-15, 0, -30 * s));
                break;
            case Helmet.Heavy:
                Part(head, "Skull", PrimitiveType.Cube, new Vector3(0, 0.19f, 0), new Vector3(0.34f, 0.3f, 0.32f), prim);
                Part(head, "Brow", PrimitiveType.Cube, new Vector3(0, 0.3f, 0.08f), new Vector3(0.36f, 0.08f, 0.2f), sec);
                Part(head, "Grille", PrimitiveType.Cube, new Vector3(0, 0.1f, 0.15f), new Vector3(0.2f, 0.1f, 0.04f), dark);
                Part(head, "Visor", PrimitiveType.Cube, new Vector3(0, 0.22f, 0.165f), new Vector3(0.26f, 0.05f, 0.03f), glow);
                break;
            // The one helmet without a part named "Visor": its glow comes from two "Eye" slits
            // instead.
            default: // Hood
                Part(head, "Skull", PrimitiveType.Sphere, new Vector3(0, 0.2f, 0.01f), new Vector3(0.27f, 0.3f, 0.29f), dark);
                Part(head, "Hood", PrimitiveType.Cone, new Vector3(0, 0.28f, -0.03f), new Vector3(0.36f, 0.42f, 0.36f), prim);
                Part(head, "Mask", PrimitiveType.Cube, new Vector3(0, 0.18f, 0.12f), new Vector3(0.18f, 0.16f, 0.06f), sec);
                foreach (var s in new[] { -1f, 1f })
                    Part(head, "Eye", PrimitiveType.Cube, new Vector3(0.05f * s, 0.22f, 0.155f), new Vector3(0.06f, 0.025f, 0.02f), glow, new Vector3(0, 0, 12 * s));
                break;
        }
    }

    private static void BuildShoulder(GameObject arm, Shoulders kind, float side, Material prim, Material sec, Material glow)
    {
        switch (kind)
        {
            case Shoulders.Round:
                Part(arm, "Pad", PrimitiveType.Sphere, new Vector3(0.03f * side, 0.02f, 0), new Vector3(0.24f, 0.2f, 0.24f), prim);
                break;
            case Shoulders.Box:
                Part(arm, "Pad", PrimitiveType.Cube, new Vector3(0.04f * side, 0.04f, 0), new Vector3(0.22f, 0.14f, 0.24f), prim, new Vector3(0, 0, -12 * side));
                Part(arm, "Stripe", PrimitiveType.Cube, new Vector3(0.06f * side, 0.12f, 0), new Vector3(0.16f, 0.02f, 0.25f), glow, new Vector3(0, 0, -12 * side));
                break;
            case Shoulders.Layered:
                for (int i = 0; i < 3; i++)
                    Part(arm, "Plate", PrimitiveType.Cube, new Vector3((0.05f + 0.02f * i) * side, 0.06f - 0.07f * i, 0), new Vector3(0.22f - 0.03f * i, 0.06f, 0.26f - 0.02f * i), i == 0 ? prim : sec, new Vector3(0, 0, -25 * side));
                break;
            case Shoulders.Spikes:
                Part(arm, "Pad", PrimitiveType.Sphere, new Vector3(0.03f * side, 0.02f, 0), new Vector3(0.2f, 0.16f, 0.2f), prim);
                // Here i is a position, not a count: it sets the spikes at z -0.07, 0 and 0.07 in
                // a row from back to front.
                for (int i = -1; i <= 1; i++)
                    Part(arm, "Spike", PrimitiveType.Cone, new Vector3(0.06f * side, 0.12f, 0.07f * i), new Vector3(0.05f, 0.16f, 0.05f), sec, new Vector3(0, 0, -20 * side));
                break;
            case Shoulders.Heavy:
                Part(arm, "Pad", PrimitiveType.Cube, new Vector3(0.06f * side, 0.05f, 0), new Vector3(0.3f, 0.2f, 0.32f), prim);
                Part(arm, "Rim", PrimitiveType.Cube, new Vector3(0.07f * side, -0.06f, 0), new Vector3(0.32f, 0.05f, 0.34f), sec);
                Part(arm, "Light", PrimitiveType.Sphere, new Vector3(0.2f * side, 0.05f, 0), new Vector3(0.06f, 0.06f, 0.06f), glow);
                break;
            default: // Blades
                Part(arm, "Pad", PrimitiveType.Sphere, new Vector3(0.03f * side, 0.02f, 0), new Vector3(0.2f, 0.18f, 0.22f), prim);
                // The wedge is tall along its -Z edge; the yaw of 180 turns that edge forward, so
                // the blade falls away to the rear.
                Part(arm, "Blade", GeneratedMeshes.Wedge, new Vector3(0.1f * side, 0.12f, -0.02f), new Vector3(0.03f, 0.16f, 0.3f), sec, new Vector3(0, 180, -30 * side));
                break;
        }
    }

    private static void BuildExtra(GameObject torso, HeroInfo h, Material prim, Material sec, Material dark, Material glow)
    {
        // The extras sit at the back, mostly at negative z, where the chest does not hide them.
        switch (h.Extra)
        {
            case Extra.Thrusters:
                foreach (var s in new[] { -1f, 1f })
                {
                    Part(torso, "Thruster", PrimitiveType.Cylinder, new Vector3(0.12f * s, 0.42f, -0.2f), new Vector3(0.11f, 0.14f, 0.11f), dark);
                    Part(torso, "Flame", PrimitiveType.Cylinder, new Vector3(0.12f * s, 0.26f, -0.2f), new Vector3(0.08f, 0.02f, 0.08f), glow);
                }
                break;
            case Extra.Fins:
                foreach (var s in new[] { -1f, 1f })
                    Part(torso, "Fin", GeneratedMeshes.Wedge, new Vector3(0.14f * s, 0.55f, -0.2f), new Vector3(0.03f, 0.3f, 0.2f), sec, new Vector3(0, 180, 10 * s));
                break;
            case Extra.Cannon:
                Part(torso, "Mount", PrimitiveType.Cube, new Vector3(0.2f, 0.7f, -0.12f), new Vector3(0.12f, 0.1f, 0.14f), dark);
                Part(torso, "Barrel", PrimitiveType.Cylinder, new Vector3(0.2f, 0.78f, 0.02f), new Vector3(0.07f, 0.16f, 0.07f), sec, new Vector3(90, 0, 0));
                // Lies 0.16 ahead of the barrel's centre, the same figure as the barrel's Y scale,
                // to cap its front end. Move or lengthen the barrel and this z has to follow.
                Part(torso, "BarrelGlow", PrimitiveType.Cylinder, new Vector3(0.2f, 0.78f, 0.18f), new Vector3(0.05f, 0.01f, 0.05f), glow, new Vector3(90, 0, 0));
                break;
            case Extra.Reactor:
                Part(torso, "Pack", PrimitiveType.Cube, new Vector3(0, 0.42f, -0.22f), new Vector3(0.4f, 0.36f, 0.16f), sec);
                foreach (var s in new[] { -1f, 1f })
                    Part(torso, "Cell", PrimitiveType.Cylinder, new Vector3(0.12f * s, 0.42f, -0.31f), new Vector3(0.08f, 0.15f, 0.08f), glow);
                break;
            case Extra.Wings:
                foreach (var s in new[] { -1f, 1f })
                {
                    Part(torso, "Wing", PrimitiveType.Cube, new Vector3(0.34f * s, 0.6f, -0.22f), new Vector3(0.6f, 0.04f, 0.16f), prim, new Vector3(0, 0, 28 * s));
                    // The strip repeats the wing's roll of 28 degrees; with different angles the
                    // glow would drift off the wing along its length.
                    Part(torso, "WingEdge", PrimitiveType.Cube, new Vector3(0.36f * s, 0.57f, -0.19f), new Vector3(0.58f, 0.015f, 0.02f), glow, new Vector3(0, 0, 28 * s));
                }
                break;
            default:
                Part(torso, "Pack", PrimitiveType.Cube, new Vector3(0, 0.42f, -0.2f), new Vector3(0.3f, 0.3f, 0.1f), sec);
                break;
        }
    }
}
