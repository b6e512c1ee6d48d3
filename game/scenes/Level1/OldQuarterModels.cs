/*
 * Assembles the old quarter's figures and props from primitive parts, and paints the small
 * textures its GUI draws with. The figure methods create a root, hang parts on named nodes and
 * return the root; placing it and adding behaviour is left to the caller. Some node names are a
 * contract: the scene finds "HeadTop" to hang a health bar on, and tells humanoids from spiders by
 * looking for a torso under the hips. The texture methods fill a new texture pixel by pixel and
 * call Apply once at the end. The methods share no state beyond the colour constants.
 */
using System.Numerics;
using Platform;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>The old quarter's own figures and props, built from primitives facing +Z with their feet at the origin.</summary>
public static class OldQuarterModels
{
    /// <summary>
    /// Used for the arch's caps here and for the walls, columns and fountain in the scene, so a
    /// change recolours all of them.
    /// </summary>
    public static readonly Color Sandstone = Color.Hex(0xB59A74);
    public static readonly Color DarkStone = Color.Hex(0x6E6152);
    public static readonly Color Moss = Color.Hex(0x4E6B3A);
    public static readonly Color Ember = Color.Hex(0xFF6A1A);
    /// <summary>
    /// Ties the companion together: the fox's tail and light, the spark that summons it and the
    /// burst when it fades use this colour.
    /// </summary>
    public static readonly Color Spirit = Color.Hex(0x5CE6FF);

    /// <summary>A cave spider: a round body, a heavier abdomen, eight bent legs and a cluster of glowing eyes.</summary>
    public static GameObject Spider(string name, Color shell, Color eyes, float size, bool template)
    {
        var root = Root(name, template);
        var rig = Node(root, "Rig", Vector3.Zero);
        // Size is applied to the rig and not to the root, so a controller or health bar added to
        // the root later keeps its own measurements.
        rig.Transform.LocalScale = new Vector3(size, size, size);
        var m = Mat(shell);
        var dark = Mat(shell * 0.55f);
        var glow = Glow(eyes, 2.2f);
        var body = Node(rig, "Hips", new Vector3(0, 0.55f, 0));
        Part(body, "Thorax", PrimitiveType.Sphere, new Vector3(0, 0, 0.25f), new Vector3(0.55f, 0.4f, 0.6f), m);
        Part(body, "Abdomen", PrimitiveType.Sphere, new Vector3(0, 0.12f, -0.45f), new Vector3(0.85f, 0.7f, 0.95f), dark);
        Part(body, "Mark", PrimitiveType.Sphere, new Vector3(0, 0.42f, -0.45f), new Vector3(0.3f, 0.12f, 0.4f), glow);
        for (int k = 0; k < 4; k++)
            Part(body, "Eye", PrimitiveType.Sphere, new Vector3(-0.12f + k * 0.08f, 0.12f, 0.53f), new Vector3(0.07f, 0.07f, 0.05f), glow);
        for (int k = 0; k < 4; k++)
            foreach (var s in new[] { -1f, 1f })
            {
                float z = 0.45f - k * 0.22f;
                // The four leg pairs sit 0.22 apart, from z 0.45 back to -0.21, and k - 1.5 fans
                // them evenly: -37.5, -12.5, 12.5 and 37.5 degrees for s = 1. Multiplying by s
                // mirrors offset and angle for the left side.
                var leg = Node(body, s < 0 ? "LegL" : "LegR", new Vector3(0.22f * s, 0, z), new Vector3(0, 25f * s * (k - 1.5f), 0));
                Part(leg, "Upper", PrimitiveType.Cube, new Vector3(0.28f * s, 0.16f, 0), new Vector3(0.56f, 0.06f, 0.06f), m, new Vector3(0, 0, 35f * s));
                Part(leg, "Lower", PrimitiveType.Cube, new Vector3(0.66f * s, -0.12f, 0), new Vector3(0.07f, 0.62f, 0.07f), dark, new Vector3(0, 0, 20f * s));
            }
        // Hangs on the unscaled root, so the height is multiplied by size by hand: a spider of
        // size 0.9 gets its marker at 1.125.
        Node(root, "HeadTop", new Vector3(0, 1.25f * size, 0));
        return root;
    }

    /// <summary>The warden: a hooded figure in a long robe with a lantern staff.</summary>
    public static GameObject Warden()
    {
        var root = new GameObject("Warden");
        var robe = Mat(Color.Hex(0x3C4F7A));
        var trim = Mat(Color.Hex(0xC9A54A));
        var skin = Mat(Color.Hex(0xD9A77A));
        // The cylinder primitive is 2 units tall, so a y scale of 0.7 centred at 0.7 runs from the
        // ground to 1.4. The staff's pole follows the same rule and reaches 2.2.
        Part(root, "Robe", PrimitiveType.Cylinder, new Vector3(0, 0.7f, 0), new Vector3(0.7f, 0.7f, 0.6f), robe);
        Part(root, "Hem", PrimitiveType.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.78f, 0.06f, 0.68f), trim);
        Part(root, "Chest", PrimitiveType.Capsule, new Vector3(0, 1.45f, 0), new Vector3(0.52f, 0.45f, 0.42f), robe);
        Part(root, "Sash", PrimitiveType.Cube, new Vector3(0, 1.2f, 0.2f), new Vector3(0.5f, 0.1f, 0.06f), trim);
        Part(root, "Face", PrimitiveType.Sphere, new Vector3(0, 1.88f, 0.03f), new Vector3(0.28f, 0.3f, 0.28f), skin);
        Part(root, "Hood", PrimitiveType.Sphere, new Vector3(0, 1.93f, -0.05f), new Vector3(0.38f, 0.4f, 0.38f), robe);
        var staff = Node(root, "Staff", new Vector3(0.38f, 0, 0.12f));
        Part(staff, "Pole", PrimitiveType.Cylinder, new Vector3(0, 1.1f, 0), new Vector3(0.06f, 1.1f, 0.06f), Mat(Color.Hex(0x5A3E28)));
        Part(staff, "Lantern", PrimitiveType.Sphere, new Vector3(0, 2.3f, 0), new Vector3(0.22f, 0.26f, 0.22f), Glow(Color.Hex(0xFFD88A), 2.6f));
        var lamp = Node(staff, "LanternLight", new Vector3(0, 2.3f, 0)).AddComponent<Light>();
        lamp.Type = LightType.Point; lamp.Color = Color.Hex(0xFFD88A); lamp.Range = 7f; lamp.Intensity = 1.2f;
        return root;
    }

    /// <summary>The hero's companion: a small spirit fox with a glowing tail.</summary>
    public static GameObject Fox(bool template)
    {
        var root = Root("SpiritFox", template);
        var rig = Node(root, "Rig", Vector3.Zero);
        var fur = Mat(Color.Hex(0xE8F6FF), Color.Hex(0x3A9FC0));
        var glow = Glow(Spirit, 2f);
        var body = Node(rig, "Hips", new Vector3(0, 0.45f, 0));
        // Turned 90 degrees about X, so the upright capsule lies along Z and becomes a four-legged
        // body.
        Part(body, "Body", PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.36f, 0.5f, 0.36f), fur, new Vector3(90, 0, 0));
        var head = Node(body, "Head", new Vector3(0, 0.18f, 0.42f));
        Part(head, "Skull", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.3f, 0.28f, 0.32f), fur);
        Part(head, "Snout", PrimitiveType.Sphere, new Vector3(0, -0.04f, 0.18f), new Vector3(0.14f, 0.12f, 0.2f), fur);
        foreach (var s in new[] { -1f, 1f })
        {
            Part(head, "Ear", GeneratedMeshes.Pyramid, new Vector3(0.09f * s, 0.2f, -0.02f), new Vector3(0.1f, 0.18f, 0.06f), glow);
            Part(head, "Eye", PrimitiveType.Sphere, new Vector3(0.07f * s, 0.04f, 0.14f), new Vector3(0.05f, 0.05f, 0.03f), Glow(Color.Hex(0x1A3A6A), 1f));
        }
        var tail = Part(body, "Tail", PrimitiveType.Capsule, new Vector3(0, 0.2f, -0.48f), new Vector3(0.2f, 0.42f, 0.2f), glow, new Vector3(-50, 0, 0));
        tail.AddComponent<GlowPulse>().Amount = 0.2f;
        for (int k = 0; k < 4; k++)
        {
            // Two bits of k choose the corner: k / 2 the side and k % 2 front or back, giving
            // (-0.12, 0.2), (-0.12, -0.2), (0.12, 0.2) and (0.12, -0.2).
            float x = k < 2 ? -0.12f : 0.12f, z = k % 2 == 0 ? 0.2f : -0.2f;
            Part(body, "Leg", PrimitiveType.Capsule, new Vector3(x, -0.26f, z), new Vector3(0.09f, 0.22f, 0.09f), fur);
        }
        var l = Node(root, "Glow", new Vector3(0, 0.8f, 0)).AddComponent<Light>();
        l.Type = LightType.Point; l.Color = Spirit; l.Range = 4f; l.Intensity = 0.8f;
        Node(root, "HeadTop", new Vector3(0, 1.05f, 0));
        return root;
    }

    /// <summary>A stone arch with a shimmering sheet of light: a gate between maps.</summary>
    public static GameObject GateArch(GameObject parent, string name, Color light, out GameObject sheet)
    {
        var gate = new GameObject(name);
        gate.Transform.SetParent(parent.Transform, false);
        var stone = Mat(DarkStone);
        var cap = Mat(Sandstone);
        foreach (var s in new[] { -1f, 1f })
        {
            // Centred at 1.9 and 0.8 wide, the pillars leave inner faces at -1.5 and 1.5. That
            // opening of 3 is the width of the light sheet below and of the triggers callers lay
            // over it.
            Part(gate, "Pillar", PrimitiveType.Cube, new Vector3(1.9f * s, 2f, 0), new Vector3(0.8f, 4f, 0.8f), stone);
            Part(gate, "Base", PrimitiveType.Cube, new Vector3(1.9f * s, 0.2f, 0), new Vector3(1.1f, 0.4f, 1.1f), cap);
        }
        Part(gate, "Lintel", PrimitiveType.Cube, new Vector3(0, 4.3f, 0), new Vector3(4.8f, 0.7f, 1f), cap);
        Part(gate, "Keystone", PrimitiveType.Cube, new Vector3(0, 4.75f, 0), new Vector3(0.8f, 0.5f, 1.05f), Glow(light, 1.4f));
        // Reaches from 0.05 to 3.95, where the lintel's underside begins. It is handed out
        // separately so that a caller can switch the light apart from the stone; a caller that
        // never does so discards it.
        sheet = Part(gate, "Portal", PrimitiveType.Cube, new Vector3(0, 2f, 0), new Vector3(3f, 3.9f, 0.12f), Mat(new Color(light.R, light.G, light.B, 0.55f), light * 1.6f, transparent: true));
        sheet.AddComponent<GlowPulse>().Amount = 0.05f;
        var l = Node(gate, "GateLight", new Vector3(0, 2.2f, 1f)).AddComponent<Light>();
        l.Type = LightType.Point; l.Color = light; l.Range = 9f; l.Intensity = 1.3f;
        return gate;
    }

    /// <summary>A flat picture of a single colour with a lighter rim, for the status frame and the help card.</summary>
    public static Texture2D Panel(int w, int h, Color fill, Color rim, int rimWidth = 3)
    {
        var t = new Texture2D(w, h) { Name = "Panel" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // With rimWidth 3 the rim takes columns 0 to 2 and w - 3 to w - 1, and rows
                // likewise. If the two rims meet, the whole picture is rim.
                bool edge = x < rimWidth || y < rimWidth || x >= w - rimWidth || y >= h - rimWidth;
                t.SetPixel(x, y, edge ? rim : fill);
            }
        t.Apply();
        return t;
    }

    /// <summary>A bar fill: a vertical gradient from a light top to a deeper bottom.</summary>
    public static Texture2D Bar(Color top, Color bottom)
    {
        var t = new Texture2D(4, 16) { Name = "Bar" };
        // Dividing by 15, the last row's index, makes row 0 exactly the bottom colour and row 15
        // exactly the top one. Rows do not vary along x, so 4 pixels of width are enough.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, Color.Lerp(bottom, top, y / 15f));
        t.Apply();
        return t;
    }

    /// <summary>The status frame: a dark plate, a round level badge on the left and three empty bar troughs.</summary>
    public static Texture2D StatusFrame(Color emblem)
    {
        const int w = 310, h = 115;
        var t = new Texture2D(w, h) { Name = "StatusFrame" };
        var plate = new Color(0.05f, 0.06f, 0.09f, 0.82f);
        var rim = Color.Hex(0xC9A54A);
        var trough = new Color(0f, 0f, 0f, 0.85f);
        var badge = Color.Hex(0x2A3552);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Pixel rows run bottom-up; the GUI rectangles measure from the top.
                int top = h - 1 - y;
                // The tests below run in painting order, and a later one overwrites an earlier:
                // plate, rim, emblem, level badge, troughs. Moving one changes what lies on top.
                var c = plate;
                if (x < 2 || top < 2 || x >= w - 2 || top >= h - 2) c = rim;
                // The emblem, and over its corner the level badge where the level number is written.
                float ex = x - 66, ey = top - 46, er = MathF.Sqrt(ex * ex + ey * ey);
                // A disc of radius 38 around (66, 46), measured from the top. The outer 4 pixels
                // are pure emblem colour; inside, the badge colour takes a tint that is 25 percent
                // at the centre and fades outwards.
                if (er < 38) c = er > 34 ? emblem : Color.Lerp(badge, emblem, 0.25f * (1f - er / 38f));
                float lx = x - 29, ly = top - 91, lr = MathF.Sqrt(lx * lx + ly * ly);
                if (lr < 21) c = lr > 18 ? rim : badge;
                // Each pair is a trough's top and height, widened by one pixel above and below:
                // (28, 19) darkens rows 27 to 47. Across, all three cover columns 131 to 292.
                foreach (var (by, bh) in new[] { (28, 19), (51, 19), (74, 8) })
                    if (x >= 131 && x < 293 && top >= by - 1 && top < by + bh + 1) c = trough;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
