/*
 * Assembles vehicles as trees of named nodes carrying simple shapes. Each builder makes a root,
 * prepares its materials once and reuses them across parts, then hangs the fixed shapes under a
 * "Body" node. Pieces that need a pivot or position of their own, the wheels, rotors and muzzles,
 * get separate nodes. Mirrored parts come from loops over a side sign, where negative x is left.
 * The sizes are literals that depend on one another, so moving one part usually means moving its
 * neighbours.
 */
using System.Numerics;
using Platform;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>The car and the drone, built from primitives. Named parts: car "WheelFL", "WheelFR", "WheelRL", "WheelRR",
/// "MuzzleL", "MuzzleR"; drone "Rotor1".."Rotor4", "MuzzleL", "MuzzleR".</summary>
public static class VehicleModels
{
    public static readonly Color Red = Color.Hex(0xC8262E);
    public static readonly Color YellowPaint = Color.Hex(0xF1B81C);

    /// <summary>A sports car about 2 m wide and 4.4 m long, facing +Z, wheels on the ground at y 0.</summary>
    public static GameObject BuildCar(Color paint, bool template = false, string name = "Car")
    {
        var root = Root(name, template);
        var body = Mat(paint);
        var trim = Mat(Color.Hex(0x1B1D22));
        var glass = Mat(Color.Hex(0x1E2A38), Color.Hex(0x0A1420));
        var chrome = Mat(Color.Hex(0xB8BEC6));
        var head = Glow(Color.Hex(0xFFF4D0), 2f);
        var tail = Glow(Color.Hex(0xFF2020), 1.5f);
        var gun = Glow(Color.Hex(0xFF8A00), 1.5f);

        // Sits at the root's origin without an offset, so positions under the chassis and under
        // the root can be compared directly.
        var chassis = Node(root, "Body", Vector3.Zero);
        Part(chassis, "Floor", PrimitiveType.Cube, new Vector3(0, 0.42f, 0), new Vector3(1.9f, 0.36f, 4.3f), body);
        Part(chassis, "Skirt", PrimitiveType.Cube, new Vector3(0, 0.26f, 0), new Vector3(1.96f, 0.12f, 4.1f), trim);
        Part(chassis, "Bonnet", GeneratedMeshes.Wedge, new Vector3(0, 0.72f, 1.35f), new Vector3(1.8f, 0.24f, 1.5f), body);
        Part(chassis, "Boot", PrimitiveType.Cube, new Vector3(0, 0.68f, -1.55f), new Vector3(1.82f, 0.18f, 1.1f), body);
        Part(chassis, "Cabin", PrimitiveType.Cube, new Vector3(0, 0.92f, -0.25f), new Vector3(1.6f, 0.58f, 1.9f), glass);
        Part(chassis, "Roof", PrimitiveType.Cube, new Vector3(0, 1.22f, -0.35f), new Vector3(1.5f, 0.06f, 1.4f), body);
        Part(chassis, "Windshield", GeneratedMeshes.Wedge, new Vector3(0, 0.92f, 0.86f), new Vector3(1.5f, 0.58f, 0.5f), glass);
        Part(chassis, "Spoiler", PrimitiveType.Cube, new Vector3(0, 1.0f, -2.05f), new Vector3(1.7f, 0.05f, 0.3f), trim);
        foreach (var s in new[] { -1f, 1f })
        {
            // Spans y 0.74 to 0.98, sinking slightly into the boot (top at 0.77) and the spoiler
            // (underside at 0.975) so that no gap shows.
            Part(chassis, "SpoilerPost", PrimitiveType.Cube, new Vector3(0.6f * s, 0.86f, -2.0f), new Vector3(0.06f, 0.24f, 0.12f), trim);
            // The floor's front face is at 4.3 / 2 = 2.15. A centre of 2.16 and a depth of 0.04
            // make the light stand 0.03 proud, so the two faces do not coincide and flicker.
            Part(chassis, "Headlight", PrimitiveType.Cube, new Vector3(0.66f * s, 0.56f, 2.16f), new Vector3(0.38f, 0.12f, 0.04f), head);
            Part(chassis, "Taillight", PrimitiveType.Cube, new Vector3(0.66f * s, 0.62f, -2.16f), new Vector3(0.4f, 0.1f, 0.04f), tail);
            Part(chassis, "Stripe", PrimitiveType.Cube, new Vector3(0.97f * s, 0.46f, 0), new Vector3(0.02f, 0.06f, 3.6f), chrome);
            Part(chassis, "Mirror", PrimitiveType.Cube, new Vector3(0.9f * s, 0.98f, 0.55f), new Vector3(0.16f, 0.1f, 0.08f), body);
            // Roof guns: the car form fires from here.
            Part(chassis, "Gun", PrimitiveType.Cylinder, new Vector3(0.45f * s, 1.34f, 0.1f), new Vector3(0.1f, 0.45f, 0.1f), trim, new Vector3(90, 0, 0));
            Part(chassis, "GunTip", PrimitiveType.Cylinder, new Vector3(0.45f * s, 1.34f, 0.34f), new Vector3(0.07f, 0.02f, 0.07f), gun, new Vector3(90, 0, 0));
            // An empty node on the root, not the chassis, 0.26 ahead of the glowing tip's centre.
            Node(root, s < 0 ? "MuzzleL" : "MuzzleR", new Vector3(0.45f * s, 1.34f, 0.6f));
        }
        Part(chassis, "Grille", PrimitiveType.Cube, new Vector3(0, 0.42f, 2.16f), new Vector3(0.8f, 0.16f, 0.04f), trim);

        foreach (var (wn, x, z) in new[] { ("WheelFL", -0.88f, 1.35f), ("WheelFR", 0.88f, 1.35f), ("WheelRL", -0.88f, -1.35f), ("WheelRR", 0.88f, -1.35f) })
        {
            // The node sits at the wheel's centre, so rotating it turns tyre and rim about the
            // axle. Its height is half the 0.72 tyre diameter, which puts the tread at y 0.
            var w = Node(root, wn, new Vector3(x, 0.36f, z));
            // The quarter turn about Z lays the cylinder's axis along X. Scale applies before
            // rotation, so the middle value, 0.3, sets the tyre's width.
            Part(w, "Tyre", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.72f, 0.3f, 0.72f), trim, new Vector3(0, 0, 90));
            // The sign of x pushes the rim outwards on both sides: -0.1 on the left, 0.1 on the
            // right.
            Part(w, "Rim", PrimitiveType.Cylinder, new Vector3(0.1f * MathF.Sign(x), 0, 0), new Vector3(0.42f, 0.12f, 0.42f), chrome, new Vector3(0, 0, 90));
        }
        return root;
    }

    /// <summary>A quad-rotor drone about 1.6 m across, facing +Z, its body centred at y 0.</summary>
    public static GameObject BuildDrone(bool template = false, string name = "Drone")
    {
        var root = Root(name, template);
        var shell = Mat(Color.Hex(0xE9ECEF));
        var dark = Mat(Color.Hex(0x22252B));
        var accent = Mat(Color.Hex(0x1F7AE0));
        var led = Glow(Color.Hex(0x35E8FF), 2f);
        var red = Glow(Color.Hex(0xFF3030), 2f);
        var green = Glow(Color.Hex(0x30FF60), 2f);

        var body = Node(root, "Body", Vector3.Zero);
        Part(body, "Hull", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.7f, 0.32f, 0.9f), shell);
        Part(body, "Spine", PrimitiveType.Cube, new Vector3(0, 0.12f, 0), new Vector3(0.22f, 0.08f, 0.8f), accent);
        Part(body, "Eye", PrimitiveType.Sphere, new Vector3(0, -0.02f, 0.42f), new Vector3(0.2f, 0.16f, 0.12f), led);
        Part(body, "Belly", PrimitiveType.Cube, new Vector3(0, -0.17f, 0), new Vector3(0.36f, 0.08f, 0.5f), dark);
        int i = 0;
        // The order fixes the rotor numbers: 1 front right, 2 front left, 3 rear left, 4 rear
        // right.
        foreach (var (x, z) in new[] { (0.62f, 0.62f), (-0.62f, 0.62f), (-0.62f, -0.62f), (0.62f, -0.62f) })
        {
            i++;
            // With x first, Atan2 measures from +Z towards +X, which matches a yaw. The four
            // corners give 45, -45, -135 and 135 degrees.
            float yaw = MathF.Atan2(x, z) * Mathf.Rad2Deg;
            // Centred halfway to the motor, which is 0.62 × √2 ≈ 0.88 from the middle, so a length
            // of 0.9 just reaches from hull centre to motor.
            Part(body, "Arm", PrimitiveType.Cube, new Vector3(x * 0.5f, 0.02f, z * 0.5f), new Vector3(0.08f, 0.06f, 0.9f), dark, new Vector3(0, yaw, 0));
            Part(body, "Motor", PrimitiveType.Cylinder, new Vector3(x, 0.06f, z), new Vector3(0.14f, 0.12f, 0.14f), dark);
            Part(body, "Guard", PrimitiveType.Cylinder, new Vector3(x, 0.06f, z), new Vector3(0.62f, 0.02f, 0.62f), accent);
            // Both blades sit at this node's origin, so turning it about Y spins them around the
            // motor. Their 0.56 length stays inside the 0.62 guard.
            var rotor = Node(body, "Rotor" + i, new Vector3(x, 0.14f, z));
            Part(rotor, "BladeA", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.56f, 0.01f, 0.06f), dark);
            Part(rotor, "BladeB", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.06f, 0.01f, 0.56f), dark);
            // Green marks the front pair and red the rear, which shows the drone's heading.
            Part(body, "Led", PrimitiveType.Sphere, new Vector3(x, -0.04f, z), new Vector3(0.06f, 0.06f, 0.06f), z > 0 ? green : red);
        }
        foreach (var s in new[] { -1f, 1f })
        {
            Part(body, "Gun", PrimitiveType.Cylinder, new Vector3(0.2f * s, -0.2f, 0.25f), new Vector3(0.07f, 0.3f, 0.07f), dark, new Vector3(90, 0, 0));
            Node(root, s < 0 ? "MuzzleL" : "MuzzleR", new Vector3(0.2f * s, -0.2f, 0.5f));
        }
        return root;
    }
}
