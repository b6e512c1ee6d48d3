/*
 * Builds simple hero figures and matching cars straight from primitives, with its own Part helper
 * and no use of ModelKit. Build and Vehicle wrap the index in the same way and read the same
 * colour row, so one index gives a figure and a car that belong together. The parts are direct
 * children of the root, named after their primitive type, so there are no limb pivots to animate.
 * An index refers to this class's own Names, whose order differs from that of HeroModels.Heroes.
 */
using System.Numerics;
using Platform;

namespace Game.Scenes.Models;

/// <summary>Stand-in looks of the six heroes and their vehicles for the hero selection, built from primitives.</summary>
public static class HeroModelsFallback
{
    /// <summary>
    /// The position of a name is also the key to its row in Colors, its bulk and its case in
    /// Build's switch, so reordering means moving all of them together.
    /// </summary>
    public static readonly string[] Names = { "Titan", "Viper", "Nova", "Blaze", "Frost", "Shadow" };
    public static int Count => Names.Length;

    /// <summary>
    /// Needs at least one row per name: the index is wrapped by Names.Length, and a name without a
    /// row would throw when its figure or car is built.
    /// </summary>
    private static readonly (uint main, uint trim, uint glow)[] Colors =
    {
        (0x8A94A6, 0x3D4A5C, 0x4FC3F7), // steel
        (0x2E9E4F, 0x1C3B2A, 0xC6FF00), // green
        (0xF2F2F7, 0x5B6CFF, 0x8FD3FF), // white and blue
        (0xD7263D, 0x3A1114, 0xFFB000), // red and gold
        (0x5BC0EB, 0x1D3557, 0xE0FBFC), // ice
        (0x2B2D42, 0x111219, 0xB517FF), // black and violet
    };

    /// <summary>The hero's figure, about 2 m tall, feet at the origin, facing +Z.</summary>
    public static GameObject Build(int heroIndex)
    {
        // Wraps an index of either sign into 0..5. In C# the remainder keeps the sign of the
        // dividend, so -1 % 6 is -1; adding 6 and taking the remainder again gives 5, Shadow. An
        // index of 7 gives 1, Viper.
        int i = ((heroIndex % Count) + Count) % Count;
        var (m, t, g) = Colors[i];
        var main = Material.Colored(Color.Hex(m), "HeroMain");
        var trim = Material.Colored(Color.Hex(t), "HeroTrim");
        var glow = new Material("HeroGlow") { Color = Color.Hex(g), Emission = Color.Hex(g) * 0.9f };

        var root = new GameObject(Names[i]);
        // Bulk widens the figure but never makes it taller or deeper. Side offsets are multiplied
        // too, so the limbs stay attached: at 1.25 the chest is 0.94 wide and the shoulders move
        // from 0.5 to 0.625. Legs and boots shift outwards but keep their thickness, and the head
        // ignores bulk.
        float bulk = i == 0 ? 1.25f : i == 1 ? 0.85f : 1f;
        Part(root, PrimitiveType.Cube, new(0, 1.25f, 0), new(0.75f * bulk, 0.8f, 0.42f), main);          // chest
        Part(root, PrimitiveType.Cube, new(0, 1.32f, 0.22f), new(0.4f * bulk, 0.3f, 0.05f), glow);      // core light
        Part(root, PrimitiveType.Cube, new(0, 0.78f, 0), new(0.6f * bulk, 0.25f, 0.36f), trim);         // hips
        Part(root, PrimitiveType.Sphere, new(0, 1.9f, 0), new(0.42f, 0.45f, 0.42f), main);              // head
        Part(root, PrimitiveType.Cube, new(0, 1.92f, 0.17f), new(0.32f, 0.1f, 0.12f), glow);            // visor
        foreach (float side in new[] { -1f, 1f })
        {
            Part(root, PrimitiveType.Sphere, new(side * 0.5f * bulk, 1.55f, 0), new(0.36f * bulk, 0.3f, 0.36f), trim); // shoulder
            Part(root, PrimitiveType.Capsule, new(side * 0.55f * bulk, 1.1f, 0), new(0.2f * bulk, 0.75f, 0.2f), main); // arm
            Part(root, PrimitiveType.Sphere, new(side * 0.56f * bulk, 0.7f, 0), new(0.2f, 0.2f, 0.2f), trim);         // fist
            Part(root, PrimitiveType.Capsule, new(side * 0.18f * bulk, 0.38f, 0), new(0.24f, 0.8f, 0.24f), main);      // leg
            Part(root, PrimitiveType.Cube, new(side * 0.18f * bulk, 0.05f, 0.06f), new(0.24f, 0.1f, 0.36f), trim);     // boot
        }
        // The wrapped index selects the hero's one distinguishing feature. There is no default, so
        // a seventh hero would be built without one.
        switch (i)
        {
            case 0: Part(root, PrimitiveType.Cube, new(0, 1.3f, -0.3f), new(0.6f, 0.6f, 0.2f), trim); break;                 // power pack
            case 1: Part(root, PrimitiveType.Cone, new(0, 2.2f, -0.05f), new(0.12f, 0.3f, 0.12f), glow); break;              // crest
            case 2: Part(root, PrimitiveType.Cylinder, new(0, 2.2f, 0), new(0.04f, 0.35f, 0.04f), glow); break;              // antenna
            case 3:
                foreach (float side in new[] { -1f, 1f })
                    Part(root, PrimitiveType.Cone, new(side * 0.18f, 2.15f, 0), new(0.1f, 0.28f, 0.1f), glow, new(0, 0, -side * 20)); // horns
                break;
            case 4: Part(root, PrimitiveType.Cube, new(0, 1.0f, -0.28f), new(0.7f, 1.3f, 0.05f), glow, new(-8, 0, 0)); break; // cape
            case 5:
                foreach (float side in new[] { -1f, 1f })
                    Part(root, PrimitiveType.Cube, new(side * 0.55f, 1.45f, -0.3f), new(0.5f, 0.08f, 0.3f), glow, new(0, 0, side * 25)); // fins
                break;
        }
        return root;
    }

    /// <summary>The hero's vehicle: a sports car in the hero's colours, wheels on the ground, facing +Z.</summary>
    public static GameObject Vehicle(int heroIndex)
    {
        // Must wrap exactly as Build does, or a hero and its car would disagree outside 0..5.
        int i = ((heroIndex % Count) + Count) % Count;
        var (m, t, g) = Colors[i];
        var paint = Material.Colored(Color.Hex(m), "CarPaint");
        var dark = Material.Colored(Color.Hex(0x15171C), "CarTyre");
        var glass = Material.Colored(Color.Hex(t), "CarGlass");
        var lamp = new Material("CarLamp") { Color = Color.Hex(g), Emission = Color.Hex(g) };

        var root = new GameObject(Names[i] + "_Car");
        Part(root, PrimitiveType.Cube, new(0, 0.55f, 0), new(1.8f, 0.5f, 4.0f), paint);              // body
        Part(root, PrimitiveType.Cube, new(0, 0.98f, -0.3f), new(1.5f, 0.45f, 1.9f), glass);          // cabin
        Part(root, PrimitiveType.Cube, new(0, 0.85f, -1.9f), new(1.7f, 0.08f, 0.4f), paint);          // spoiler
        foreach (float side in new[] { -0.6f, 0.6f })
        {
            // Centred on the body's front face at 4.0 / 2 = 2.0, so half of each lamp stands out
            // of the paint.
            Part(root, PrimitiveType.Cube, new(side, 0.6f, 2.0f), new(0.4f, 0.12f, 0.05f), lamp);      // head lamps
        }
        foreach (float x in new[] { -0.85f, 0.85f })
            foreach (float z in new[] { -1.35f, 1.3f })
                Part(root, PrimitiveType.Cylinder, new(x, 0.36f, z), new(0.72f, 0.3f, 0.72f), dark, new(0, 0, 90)); // wheels
        return root;
    }

    private static void Part(GameObject parent, PrimitiveType type, Vector3 pos, Vector3 scale, Material mat, Vector3? euler = null)
    {
        var go = new GameObject(type.ToString());
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        // The pattern matches only when an angle was passed; otherwise the part keeps the rotation
        // it was created with.
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(type);
        // One material serves several parts of a model, so a later change to it recolours all of
        // them.
        r.SharedMaterial = mat;
    }
}
