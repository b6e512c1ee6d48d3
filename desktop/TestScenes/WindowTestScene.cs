/*
 * Builds two scenes wholly in code, a city with a HUD and a menu over a smaller city, whose
 * buttons load each other by name. Register hands the host a builder for each. A builder sets fog,
 * sky and sun, then calls BuildCity, whose extent output sizes the camera orbit and, in the city
 * scene, the traffic and minimap, while its plaza output places the fountain, dome and billboard.
 * City and traffic draw from the same host.Random in turn, so an added or moved draw changes what
 * comes after it. Once built, the nested Behaviour classes move things and refresh the HUD.
 */
using System.Numerics;
using Platform;

namespace Desktop.TestScenes;

/// <summary>Scenes that show what the window can draw: a city of 3,000 boxes with traffic, particles, a minimap and a full HUD.</summary>
/// <remarks>Used when the game's own scenes are not in the build, by the smoke test and by the window benchmark.</remarks>
internal static class WindowTestScene
{
    public const string Name = "WindowTest";
    public const string MenuName = "WindowTestMenu";
    /// <summary>
    /// BoxCount is the budget handed to BuildCity; it covers pavements, buildings, street lines and
    /// bollards, but not the ground plane or the boxes that cars are made of. A quarter of the
    /// movers become drones, so 200 gives 50 drones and 150 cars.
    /// </summary>
    public const int BoxCount = 3000, MoverCount = 200;


    /// <summary>
    /// The lambdas put off the building until the scene manager calls them, and carry host along.
    /// Both names must be registered, because the HUD's menu button loads MenuName and the menu's
    /// play button loads Name.
    /// </summary>
    public static void Register(GameHost host)
    {
        host.SceneManager.Register(Name, _ => BuildCityScene(host));
        host.SceneManager.Register(MenuName, _ => BuildMenu(host));
    }

    // ---- shared pieces ----

    private static readonly Color[] Facades =
    {
        Color.Hex(0x8FA3B8), Color.Hex(0xC9B79C), Color.Hex(0x6E7F91), Color.Hex(0xD8D4CC), Color.Hex(0x9C6B5A),
        Color.Hex(0x5B6C7D), Color.Hex(0xB4C4CF), Color.Hex(0x7A8C6E),
    };

    private static void Look(GameHost host, bool dusk)
    {
        var s = host.Rendering.Settings;
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        // Linear fog begins at 90 and is complete at 460, well inside the main camera's far plane
        // of 900, so distant geometry has faded out before the far plane cuts it off.
        s.FogStartDistance = 90f;
        s.FogEndDistance = 460f;
        s.SkyTop = dusk ? Color.Hex(0x2B3F73) : Color.Hex(0x3E6FC4);
        s.SkyHorizon = dusk ? Color.Hex(0xE9A877) : Color.Hex(0xBBD3EA);
        // Fog takes the horizon colour so that faded geometry merges with the sky behind it, which
        // is why SkyHorizon has to be set before this line.
        s.FogColor = s.SkyHorizon;
        s.AmbientLight = dusk ? new Color(0.42f, 0.38f, 0.45f) : new Color(0.42f, 0.46f, 0.55f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = dusk ? Color.Hex(0xFFD2A6) : Color.Hex(0xFFF4E0);
        light.Intensity = dusk ? 0.9f : 1.0f;
        sun.Transform.Rotation = Quat.Euler(dusk ? 28f : 48f, -35f, 0);
    }

    /// <summary>
    /// Center and size are in the parent's space, since the local values are set after attaching.
    /// The city root stays at the origin, so there they equal world values; for the parts of a car
    /// or drone they are offsets from the moving parent.
    /// </summary>
    private static GameObject Box(string name, Vector3 center, Vector3 size, Material m, Transform? parent = null)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = center;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = m;
        return go;
    }

    /// <summary>Blocks of towers on a street grid; returns the number of boxes made and the street lines for traffic.</summary>
    /// <summary>With plaza, one block in the camera's first view is left open and its centre given back.</summary>
    private static int BuildCity(GameHost host, int blocksPerSide, int boxBudget, out float extent, out Vector3 plaza, bool withPlaza = false)
    {
        var rng = host.Random;
        const float Block = 26f, Street = 12f;
        // A block and its street repeat every 38 units, and extent is half the city's width: 16
        // blocks give 16 * 38 / 2 = 304. BuildTraffic holds the same 38 as its own constant, so a
        // change to Block or Street must be made there too, or the cars leave the streets.
        float pitch = Block + Street;
        extent = blocksPerSide * pitch / 2;
        // One material per colour is made for the whole city and shared by its boxes, so altering
        // one later alters every building that uses it.
        var facades = Facades.Select((c, i) => Material.Colored(c, "Facade" + i)).ToArray();
        var roof = Material.Colored(Color.Hex(0x3D434B), "Roof");
        var glass = new Material("Glow") { Color = Color.Hex(0x9FD8FF), Emission = Color.Hex(0x2A5E88) };
        var pavement = Material.Colored(Color.Hex(0x9A9A96), "Pavement");
        var asphalt = Material.Colored(Color.Hex(0x34383E), "Asphalt");
        var marking = new Material("Marking") { Color = Color.Hex(0xE8D36A), Emission = Color.Hex(0x3A3310) };

        var root = new GameObject("City").Transform;
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.Transform.LocalScale = new Vector3(extent * 2 + 400, 1, extent * 2 + 400);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = asphalt;
        ground.Transform.SetParent(root, false);

        int boxes = 0;
        plaza = Vector3.Zero;
        int blocks = blocksPerSide * blocksPerSide;
        // Shares out what remains after one pavement per block and a reserve of two street lines
        // per row: (3000 - 256 - 32) / 256 gives 10 buildings a block, and the menu's (700 - 64 -
        // 16) / 64 gives 9. The division rounds down; the bollards at the end take up what is
        // left. blocksPerSide must be above zero.
        int perBlock = Math.Max(2, (boxBudget - blocks * 1 - blocksPerSide * 2) / blocks);
        for (int bz = 0; bz < blocksPerSide; bz++)
            for (int bx = 0; bx < blocksPerSide; bx++)
            {
                // Half a street lies outside the first block, which keeps the grid centred on the
                // origin: with 16 blocks the centres run from -304 + 6 + 13 = -285 up to 285.
                float cx = -extent + Street / 2 + bx * pitch + Block / 2, cz = -extent + Street / 2 + bz * pitch + Block / 2;
                Box("Pavement", new Vector3(cx, 0.15f, cz), new Vector3(Block, 0.3f, Block), pavement, root);
                // Pavements are laid and counted without a look at the budget, so a block gets one
                // even after the building loop has run out of boxes.
                boxes++;
                // Falls from 1 at the city's centre to 0 at 1.1 times extent; the inner minimum
                // stops it going negative at the corners, where the distance is greater still.
                float central = 1f - MathF.Min(1f, new Vector2(cx, cz).Length() / (extent * 1.1f));
                // With 16 blocks this picks bx 5, bz 6, centred at (-95, -57). The orbit starts at
                // 210 degrees with radius 188, near (-163, -94), so the plaza lies almost on the
                // camera's first line of sight to the origin. The height 0.3 is the pavement's
                // top. The test comes after the pavement is laid, so the plaza keeps its floor.
                if (withPlaza && bx == blocksPerSide / 2 - 3 && bz == blocksPerSide / 2 - 2) { plaza = new Vector3(cx, 0.3f, cz); continue; }
                int n = perBlock;
                // Rounding up makes a square grid with room for all n buildings: 10 need 4
                // columns, and the block less a margin of 1 on each side gives cells of 24 / 4 =
                // 6.
                int cols = (int)MathF.Ceiling(MathF.Sqrt(n));
                float cell = (Block - 2f) / cols;
                // Stops early enough to leave two boxes per row for the street lines. If towers
                // use up the budget sooner than planned, the blocks that come later in row order
                // get a pavement only.
                for (int i = 0; i < n && boxes < boxBudget - blocksPerSide * 2; i++)
                {
                    int gx = i % cols, gz = i / cols;
                    if (gz >= cols) break;
                    // At most 0.92 of the cell is filled, so neighbours keep a gap: at least 0.48
                    // with cells of 6.
                    float w = cell * rng.Range(0.55f, 0.92f), d = cell * rng.Range(0.55f, 0.92f);
                    // Squaring central gathers the height in the middle. A corner block with
                    // central 0 gets 4 to 12, while a block beside the origin, with central near
                    // 0.92, gets roughly 12 to 71.
                    float h = rng.Range(4f, 12f) + central * central * rng.Range(10f, 70f);
                    var c = new Vector3(cx - Block / 2 + 1f + cell * (gx + 0.5f), 0.3f + h / 2, cz - Block / 2 + 1f + cell * (gz + 0.5f));
                    // As 7 and 11 share no factor, eleven successive values of i hold one match;
                    // with 9 or 10 buildings a block has at most one glowing one. A glowing
                    // building also skips the facade draw, which shifts the later random numbers.
                    var m = (i * 7 + bx * 3 + bz) % 11 == 0 ? glass : facades[rng.Range(0, facades.Length)];
                    // A tower costs three boxes where perBlock reckoned on one. With h = 40 the
                    // base spans 0.3 to 32.3, the top 32.3 to 40.3 and the cap 40.3 to 41.1, so
                    // the parts meet without overlapping.
                    if (h > 30 && boxes + 2 < boxBudget)
                    {
                        // A tower: a setback top and a dark roof cap.
                        Box("Tower", c with { Y = 0.3f + h * 0.4f }, new Vector3(w, h * 0.8f, d), m, root);
                        Box("TowerTop", c with { Y = 0.3f + h * 0.9f }, new Vector3(w * 0.7f, h * 0.2f, d * 0.7f), m, root);
                        Box("Roof", c with { Y = 0.3f + h + 0.4f }, new Vector3(w * 0.5f, 0.8f, d * 0.5f), roof, root);
                        boxes += 3;
                    }
                    else
                    {
                        Box("Building", c, new Vector3(w, h, d), m, root);
                        boxes++;
                    }
                }
            }
        // Centre lines along the streets.
        for (int i = 0; i <= blocksPerSide && boxes < boxBudget; i++)
        {
            // Each value is the middle of a street, and the inclusive loop adds the outer edge: 16
            // blocks have 17 lines each way, from -304 to 304. That is two more than the reserve,
            // hence the budget checks before each line.
            float p = -extent + i * pitch;
            Box("LineX", new Vector3(0, 0.04f, p), new Vector3(extent * 2, 0.08f, 0.35f), marking, root);
            boxes++;
            // Lies 0.01 higher than LineX, so the two top faces do not coincide and flicker where
            // the streets cross.
            if (boxes < boxBudget) { Box("LineZ", new Vector3(p, 0.05f, 0), new Vector3(0.35f, 0.08f, extent * 2), marking, root); boxes++; }
        }
        while (boxes < boxBudget)
        {
            // Bollards on the plaza corners make up the count.
            float a = boxes * 2.39996f;
            // The bollards stand on a circle of radius extent + 8 about the origin. Each box
            // number turns the angle on by about 137.5 degrees, which spreads them round the ring
            // however many are needed.
            Box("Bollard", new Vector3(MathF.Cos(a) * (extent + 8), 0.6f, MathF.Sin(a) * (extent + 8)), new Vector3(0.5f, 1.2f, 0.5f), roof, root);
            boxes++;
        }
        // At least boxBudget, since the loop above fills any shortfall; pavements can push it
        // higher when the budget is small. The ground plane is not counted.
        return boxes;
    }

    /// <summary>Cars along the streets and drones above them, each with its own script like game objects have.</summary>
    private static void BuildTraffic(GameHost host, float extent, int count)
    {
        var rng = host.Random;
        const float Pitch = 38f;
        // Counts the street centre lines that BuildCity drew: 608 / 38 + 1 = 17 for an extent of
        // 304.
        int lines = (int)(extent * 2 / Pitch) + 1;
        Color[] paints = { Color.Hex(0xD23B3B), Color.Hex(0xF2C230), Color.Hex(0x2E7DD1), Color.Hex(0xEDEDED), Color.Hex(0x1E1E22), Color.Hex(0x3DAA6A) };
        var bodies = paints.Select((c, i) => Material.Colored(c, "Paint" + i)).ToArray();
        var cabin = Material.Colored(Color.Hex(0x1B2430), "Cabin");
        var lamp = new Material("Lamp") { Color = Color.Hex(0xFFF2B0), Emission = Color.Hex(0xFFE58A), Unlit = true };
        var droneMat = new Material("Drone") { Color = Color.Hex(0x30363F) };
        var droneGlow = new Material("DroneGlow") { Color = Color.Hex(0x64E0FF), Emission = Color.Hex(0x3AB8FF), Unlit = true };
        int drones = count / 4;
        for (int i = 0; i < count; i++)
        {
            bool drone = i < drones;
            var go = new GameObject(drone ? "Drone" : "Car");
            // No position is set on the object here; Mover.Update works it out from Lane, Offset
            // and Height, and the child parts follow.
            var mover = go.AddComponent<Mover>();
            mover.AlongX = rng.Value > 0.5f;
            // Picks a street's centre line and shifts 2.2 to one side of it, so nothing drives on
            // the marking itself.
            mover.Lane = -extent + rng.Range(0, lines) * Pitch + (rng.Value > 0.5f ? 2.2f : -2.2f);
            // The random ranges start at 7 and 10 and the factors are 1 or -1, so the speed is
            // never zero; Mover needs that to get a heading from its sign.
            mover.Speed = (drone ? rng.Range(10f, 22f) : rng.Range(7f, 16f)) * (mover.Lane > 0 ? 1 : -1) * (rng.Value > 0.5f ? 1 : -1);
            mover.Extent = extent;
            mover.Offset = rng.Range(-extent, extent);
            mover.Height = drone ? rng.Range(18f, 40f) : 0.3f;
            mover.Bob = drone ? rng.Range(0.5f, 2f) : 0f;
            if (drone)
            {
                var body = GameObject.CreatePrimitive(PrimitiveType.Sphere, "Body");
                body.Transform.SetParent(go.Transform, false);
                body.Transform.LocalScale = new Vector3(1.6f, 0.6f, 1.6f);
                body.GetComponent<MeshRenderer>()!.SharedMaterial = droneMat;
                Box("Light", new Vector3(0, -0.35f, 0), new Vector3(0.5f, 0.2f, 0.5f), droneGlow, go.Transform);
            }
            else
            {
                Box("Body", new Vector3(0, 0.55f, 0), new Vector3(1.9f, 0.8f, 4.2f), bodies[rng.Range(0, bodies.Length)], go.Transform);
                Box("Cabin", new Vector3(0, 1.2f, -0.3f), new Vector3(1.6f, 0.6f, 2.2f), cabin, go.Transform);
                // A car's front is +Z, the way Mover turns it. The body ends at 2.1 and the lamps
                // span 2.095 to 2.145, so they stand just proud of it and stay visible.
                Box("Lamps", new Vector3(0, 0.6f, 2.12f), new Vector3(1.5f, 0.2f, 0.05f), lamp, go.Transform);
            }
        }
    }

    /// <summary>
    /// Runs along one straight lane for good: Lane is the fixed coordinate, Offset the moving one,
    /// and AlongX says which axis is which.
    /// </summary>
    internal sealed class Mover : Behaviour
    {
        public bool AlongX;
        public float Lane, Speed, Extent, Offset, Height, Bob;
        private float phase;

        protected internal override void Update()
        {
            Offset += Speed * Time.deltaTime;
            // Wraps from one end of the city to the other and keeps the overshoot: with Extent
            // 304, an Offset of 305 becomes -303. One wrap per frame is enough while a step is
            // shorter than 2 * Extent.
            if (Offset > Extent) Offset -= 2 * Extent;
            if (Offset < -Extent) Offset += 2 * Extent;
            phase += Time.deltaTime;
            // Lane shifts the sine so that drones in different lanes do not rise and fall
            // together; cars have Bob 0 and stay level.
            float y = Height + (Bob > 0 ? MathF.Sin(phase * 1.7f + Lane) * Bob : 0);
            Transform.Position = AlongX ? new Vector3(Offset, y, Lane) : new Vector3(Lane, y, Offset);
            var dir = AlongX ? new Vector3(MathF.Sign(Speed), 0, 0) : new Vector3(0, 0, MathF.Sign(Speed));
            Transform.Rotation = Quat.LookRotation(dir);
        }
    }

    /// <summary>Renders its camera into its texture every few frames: a minimap needs no more.</summary>
    internal sealed class RenderEvery : Behaviour
    {
        public int Frames = 3;
        protected internal override void LateUpdate()
        {
            // With Frames at 4 this renders on frames 1, 5, 9 and so on. The second test serves
            // Frames = 1, where the remainder is 0 and never 1.
            if (Time.frameCount % Frames == 1 || Frames <= 1) GetComponent<Camera>()?.Render();
        }
    }

    /// <summary>Circles the camera around a point, looking at it.</summary>
    internal sealed class Orbit : Behaviour
    {
        public Vector3 Target;
        public float Radius = 150, Height = 70, Speed = 4, Angle = 210;

        protected internal override void LateUpdate()
        {
            // Angle and Speed are in degrees, turned into radians below. At a speed of 3.5 a full
            // circle takes about 103 seconds.
            Angle += Speed * Time.deltaTime;
            float a = Angle * Mathf.Deg2Rad;
            Transform.Position = Target + new Vector3(MathF.Cos(a) * Radius, Height, MathF.Sin(a) * Radius);
            Transform.LookAt(Target);
        }
    }

    private static Camera MainCamera(Vector3 target, float radius, float height, float speed)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.FarClipPlane = 900;
        cam.NearClipPlane = 0.5f;
        var orbit = go.AddComponent<Orbit>();
        orbit.Target = target; orbit.Radius = radius; orbit.Height = height; orbit.Speed = speed;
        return cam;
    }

    /// <summary>
    /// The fixed lifetime of 2.2 seconds and cap of 600 limit the useful rate to about 270 a
    /// second; the fountain's 120 keeps some 264 particles alive. Additive blending can only
    /// brighten, so the dark smoke passes false.
    /// </summary>
    private static void Particles(string name, Vector3 at, Color start, Color end, float rate, float speed, float size, float gravity, bool additive)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartColor = start; ps.EndColor = end; ps.RatePerSecond = rate; ps.StartSpeed = speed; ps.StartSize = size;
        ps.Gravity = gravity; ps.Additive = additive; ps.StartLifetime = 2.2f; ps.Spread = 0.25f; ps.MaxParticles = 600; ps.EndSizeFactor = 1.8f;
    }

    // ---- UI helpers ----

    internal static GameObject Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Canvas>().SortingOrder = order;
        return go;
    }

    /// <summary>
    /// The pivot defaults to the anchor, so a rect pinned to a corner grows inward from it: with
    /// anchor (1, 1), a position of (-20, -92) leaves 20 units to the right edge and 92 to the top.
    /// Panel, Label and MakeButton all place through here.
    /// </summary>
    internal static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    internal static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 0, Vector2? pivot = null)
    {
        var img = Rect(parent, name, anchor, pos, size, pivot).GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    internal static Text Label(GameObject parent, string name, string value, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, Color? color = null)
    {
        var t = Rect(parent, name, anchor, pos, size).GameObject.AddComponent<Text>();
        t.Value = value; t.FontSize = fontSize; t.Alignment = align; t.Color = color ?? Color.White;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return t;
    }

    /// <summary>
    /// An icon alone is centred at half the button's height. With both, the icon moves up 10 and
    /// the label drops by 0.3 of the height at two thirds of the font size: for the 128 high fire
    /// button, a 64 icon, a label at -38.4 and font size 20.
    /// </summary>
    internal static Button MakeButton(GameObject parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Action onClick, string? icon = null, int fontSize = 26)
    {
        var img = Panel(parent, name, anchor, pos, size, color, 14);
        img.Outline = new Color(1, 1, 1, 0.35f);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        if (icon != null)
        {
            var ic = Panel(img.GameObject, name + "_icon", new Vector2(0.5f, 0.5f), label.Length > 0 ? new Vector2(0, 10) : Vector2.Zero,
                new Vector2(size.Y * 0.5f, size.Y * 0.5f), Color.White);
            ic.Icon = icon;
            // Turned off here and on the label so that these children do not take the pointer from
            // the button beneath them.
            ic.RaycastTarget = false;
        }
        if (label.Length > 0)
        {
            var t = Label(img.GameObject, name + "_label", label, new Vector2(0.5f, 0.5f), icon != null ? new Vector2(0, -size.Y * 0.3f) : Vector2.Zero,
                size, icon != null ? fontSize * 2 / 3 : fontSize, bold: true);
            t.RaycastTarget = false;
        }
        return b;
    }

    /// <summary>
    /// The source has no clip of its own; the buttons hand one to PlayOneShot on each click.
    /// </summary>
    private static AudioSource Sfx(GameObject on) { var a = on.AddComponent<AudioSource>(); a.PlayOnAwake = false; return a; }

    // ---- the scenes ----

    private static void BuildCityScene(GameHost host)
    {
        Look(host, dusk: false);
        BuildCity(host, 16, BoxCount, out float extent, out var plaza, withPlaza: true);
        BuildTraffic(host, extent, MoverCount);
        // The radius of about 188 keeps the camera inside the city, so the height matters: the
        // tallest tower possible ends just above 83, and 85 clears it.
        MainCamera(Vector3.Zero, extent * 0.62f, 85, 3.5f);
        Particles("Fountain", plaza + new Vector3(0, 0.2f, 0), new Color(0.55f, 0.8f, 1f, 0.9f), new Color(0.8f, 0.9f, 1f, 0f), 120, 11, 0.9f, 9f, true);
        Particles("Smoke", new Vector3(40, 2, 40), new Color(0.35f, 0.35f, 0.38f, 0.55f), new Color(0.6f, 0.6f, 0.62f, 0f), 25, 3, 3f, -0.5f, false);
        Particles("Sparks", new Vector3(-40, 3, -40), new Color(1f, 0.75f, 0.3f), new Color(1f, 0.2f, 0f, 0f), 90, 8, 0.5f, 6f, true);

        // A see-through shield dome over the fountain, and a billboard with a picture made in code.
        var dome = GameObject.CreatePrimitive(PrimitiveType.Sphere, "ShieldDome");
        dome.Transform.Position = plaza;
        // The sphere is centred on the pavement, so only its upper half shows; at 22 across it
        // fits within the 26 wide block.
        dome.Transform.LocalScale = new Vector3(22, 22, 22);
        dome.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Shield") { Color = new Color(0.35f, 0.8f, 1f, 0.28f), Emission = new Color(0.05f, 0.2f, 0.3f), Transparent = true };
        var sign = GameObject.CreatePrimitive(PrimitiveType.Quad, "Billboard");
        sign.Transform.Position = plaza + new Vector3(0, 22, 8);
        sign.Transform.LocalScale = new Vector3(24, 12, 1);
        // Double-sided because the orbiting camera sees the billboard from behind for part of each
        // turn.
        sign.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Poster") { MainTexture = Poster(), Emission = new Color(0.15f, 0.15f, 0.15f), DoubleSided = true };

        // Minimap: a top-down camera into a texture the HUD shows.
        var mapTex = new RenderTexture(256, 256) { Name = "Minimap" };
        var mapCamGo = new GameObject("MinimapCamera");
        var mapCam = mapCamGo.AddComponent<Camera>();
        // Using the city's half-width as the orthographic size fits the whole grid into the square
        // texture.
        mapCam.Orthographic = true; mapCam.OrthographicSize = extent; mapCam.TargetTexture = mapTex;
        mapCam.ClearFlags = CameraClearFlags.SolidColor; mapCam.BackgroundColor = Color.Hex(0x1A1F26); mapCam.Depth = -1;
        // Leaves the drawing to RenderEvery below, which calls Render on every fourth frame;
        // without that component the minimap would not refresh.
        mapCam.RenderOnlyOnRequest = true;
        // As the game's own minimap: the resting city from a picture drawn once, the traffic live over it.
        mapCam.StaticFromPicture = true;
        mapCam.FarClipPlane = 200;
        mapCamGo.AddComponent<RenderEvery>().Frames = 4;
        // Above the tallest possible tower, at about 83, and with the far plane of 200 reaching
        // well past the ground.
        mapCamGo.Transform.Position = new Vector3(0, 120, 0);
        mapCamGo.Transform.Rotation = Quat.Euler(90, 0, 0);

        var music = new GameObject("Music") { Tag = "BSound" };
        var src = music.AddComponent<AudioSource>();
        src.Clip = new AudioClip("music", 17f); src.Loop = true; src.Volume = 0.35f;

        BuildHud(host, mapTex);
        new GameObject("FrameLabel").AddComponent<FrameLabel>();
    }

    /// <summary>A poster: a sunset gradient with a tower and a bright band, bottom row first like every picture.</summary>
    private static Texture2D Poster()
    {
        var t = new Texture2D(128, 64) { Name = "Poster" };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float v = y / (float)(t.Height - 1);
                var c = Color.Lerp(Color.Hex(0xFF8A3D), Color.Hex(0x3A2A6B), v);
                // The tests run from back to front: the tower covers the gradient in columns 55 to
                // 73, and the band then covers the lowest six rows, the tower's foot included.
                if (x > 54 && x < 74 && y < 50) c = Color.Hex(0x1B1E2B);
                if (y < 6) c = Color.Hex(0xFFD54A);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>The immediate-mode label in the corner: frame number and time.</summary>
    internal sealed class FrameLabel : Behaviour
    {
        private readonly GUIStyle style = new() { FontSize = 16, TextColor = new Color(1, 1, 1, 0.85f) };
        private string shown = "";
        /// <summary>
        /// Time never gives -1, so the first call always makes the text.
        /// </summary>
        private long shownTenths = -1;

        // Made again when the time shown changes (ten times a second), not every frame: a frame-counter text would be a new string each frame.
        protected internal override void OnGUI()
        {
            long tenths = (long)MathF.Round(Time.time * 10f);
            if (tenths != shownTenths)
            {
                shownTenths = tenths;
                // The frame number is taken only when the tenth changes, so it stands still in
                // between and skips ahead.
                shown = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Frame {Time.frameCount}  ·  {Time.time:0.0} s");
            }
            GUI.Label(new Rect(16, Screen.height - 30, 400, 24), shown, style);
        }
    }

    /// <summary>
    /// Drives the HUD from the clock alone, as a show of moving gauges; just ClickCount comes from
    /// the player. BuildHud fills the references after adding the component, and each one may stay
    /// null.
    /// </summary>
    internal sealed class HudState : Behaviour
    {
        public Image? Health, Energy, Boost;
        public Image[] Cooldowns = Array.Empty<Image>();
        public Text? Coins, Clicks;
        public int ClickCount, CoinCount = 12450;

        protected internal override void Update()
        {
            float t = Time.time;
            // Swings between 0.15 and 0.95; energy covers the full 0 to 1 and boost 0.05 to 0.95,
            // so the fills stay within range without clamping.
            if (Health != null) Health.FillAmount = 0.55f + 0.4f * MathF.Sin(t * 0.5f);
            if (Energy != null) Energy.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.9f + 1);
            if (Boost != null) Boost.FillAmount = 0.5f + 0.45f * MathF.Sin(t * 0.7f + 2);
            // Each sweep fills in 4 seconds and drops back to 0, with neighbours 0.27 of a cycle
            // apart.
            for (int i = 0; i < Cooldowns.Length; i++) Cooldowns[i].FillAmount = Mathf.Repeat(t * 0.25f + i * 0.27f, 1f);
            // Texts are made only when their number changes.
            if (Coins != null && CoinCount != coinsShown) { coinsShown = CoinCount; Coins.Value = CoinCount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture); }
            if (Clicks != null && ClickCount != clicksShown) { clicksShown = ClickCount; Clicks.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Shots fired: {ClickCount}"); }
        }

        /// <summary>
        /// Start at a value the counts do not have, so the first Update writes both texts, which
        /// BuildHud leaves empty.
        /// </summary>
        private int coinsShown = int.MinValue, clicksShown = int.MinValue;
    }

    private static void BuildHud(GameHost host, RenderTexture map)
    {
        var canvas = Canvas("HUD");
        var state = canvas.AddComponent<HudState>();
        var sfx = Sfx(canvas);
        var click = new AudioClip("click", 0.06f);
        var shot = new AudioClip("shot", 0.22f);

        var bar = Panel(canvas, "TopBar", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1280, 76), new Color(0.05f, 0.07f, 0.11f, 0.72f));
        // Replaces the fixed 1280 width: with the anchors at both sides, a SizeDelta.X of 0 means
        // exactly as wide as the canvas, at any window size.
        bar.RectTransform.AnchorMin = new Vector2(0, 1); bar.RectTransform.AnchorMax = new Vector2(1, 1); bar.RectTransform.SizeDelta = new Vector2(0, 76);
        var coinIcon = Panel(canvas, "CoinIcon", new Vector2(0, 1), new Vector2(24, -16), new Vector2(44, 44), Color.White);
        coinIcon.Icon = "coin";
        state.Coins = Label(canvas, "CoinText", "", new Vector2(0, 1), new Vector2(80, -16), new Vector2(200, 44), 30, TextAnchor.MiddleLeft, true, Color.Hex(0xFFD54A));
        Label(canvas, "MissionText", "MISSION 3 · DOWNTOWN", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(600, 34), 28, TextAnchor.MiddleCenter, true);
        Label(canvas, "ObjectiveText", "Defeat the drones: 4 / 12", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(600, 26), 20, color: new Color(0.8f, 0.88f, 1f));

        // Health and energy bars, left.
        Panel(canvas, "HealthBack", new Vector2(0, 1), new Vector2(24, -96), new Vector2(320, 26), new Color(0, 0, 0, 0.55f), 13);
        // Inset by 3 on each side of its back panel: 27 against 24, and 314 wide against 320.
        // Moving or resizing a gauge means changing both panels; energy uses 2 and boost 3 in the
        // same way.
        var health = Panel(canvas, "HealthFill", new Vector2(0, 1), new Vector2(27, -99), new Vector2(314, 20), Color.Hex(0x4CD964), 10);
        health.Type = ImageType.Filled; health.FillMethod = FillMethod.Horizontal;
        state.Health = health;
        Label(canvas, "HealthLabel", "HP", new Vector2(0, 1), new Vector2(352, -96), new Vector2(60, 26), 20, TextAnchor.MiddleLeft, true);
        Panel(canvas, "EnergyBack", new Vector2(0, 1), new Vector2(24, -128), new Vector2(240, 18), new Color(0, 0, 0, 0.55f), 9);
        var energy = Panel(canvas, "EnergyFill", new Vector2(0, 1), new Vector2(26, -130), new Vector2(236, 14), Color.Hex(0x39B8FF), 7);
        energy.Type = ImageType.Filled; energy.FillMethod = FillMethod.Horizontal;
        state.Energy = energy;

        // Boost gauge beside the minimap, filled from the bottom up.
        Panel(canvas, "BoostBack", new Vector2(1, 1), new Vector2(-240, -92), new Vector2(20, 212), new Color(0, 0, 0, 0.55f), 10);
        var boost = Panel(canvas, "BoostFill", new Vector2(1, 1), new Vector2(-243, -95), new Vector2(14, 206), Color.Hex(0xFFB020), 7);
        boost.Type = ImageType.Filled; boost.FillMethod = FillMethod.Vertical;
        state.Boost = boost;

        // Minimap, right.
        var frame = Panel(canvas, "MinimapFrame", new Vector2(1, 1), new Vector2(-20, -92), new Vector2(212, 212), new Color(0.05f, 0.07f, 0.11f, 0.8f), 16);
        frame.Outline = new Color(1, 1, 1, 0.4f);
        var mapImg = Panel(canvas, "Minimap", new Vector2(1, 1), new Vector2(-26, -98), new Vector2(200, 200), Color.White);
        mapImg.Texture = map;
        // Fixed at the middle of the map image: both centres are 126 from the right and 198 from
        // the top. As the map camera hangs over the origin, it marks the city's centre.
        var marker = Panel(canvas, "MinimapMarker", new Vector2(1, 1), new Vector2(-118, -190), new Vector2(16, 16), Color.Hex(0xFF4D4D), 8);
        marker.Outline = Color.White;

        MakeButton(canvas, "Pause_btn", "", new Vector2(1, 1), new Vector2(-244, -12), new Vector2(52, 52), Color.Hex(0x2C3E57), () => sfx.PlayOneShot(click), "pause");
        MakeButton(canvas, "Menu_btn", "MENU", new Vector2(1, 1), new Vector2(-306, -12), new Vector2(110, 52), Color.Hex(0x2C3E57), () =>
        {
            sfx.PlayOneShot(click);
            SceneManager.LoadScene(MenuName);
        }, fontSize: 22);

        // Powers with cooldown sweeps, bottom right.
        string[] icons = { "bolt", "fire", "shield", "target" };
        Color[] tints = { Color.Hex(0x7E57C2), Color.Hex(0xE5533D), Color.Hex(0x34495E), Color.Hex(0x27AE60) };
        var cds = new List<Image>();
        for (int i = 0; i < 4; i++)
        {
            // Steps of 96 leave 12 between buttons 84 wide, and odd ones sit 26 higher for a
            // zigzag.
            var pos = new Vector2(-200 - i * 96, 40 + (i % 2) * 26);
            var b = MakeButton(canvas, "Power" + (i + 1) + "_btn", "", new Vector2(1, 0), pos, new Vector2(84, 84), tints[i], () => sfx.PlayOneShot(click), icons[i]);
            var cd = Panel(b.GameObject, "Cooldown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84), new Color(0, 0, 0, 0.45f));
            // The overlay covers the whole button, so it must let the pointer through or the power
            // could not be clicked.
            cd.Type = ImageType.Filled; cd.FillMethod = FillMethod.Radial360; cd.RaycastTarget = false;
            cds.Add(cd);
        }
        state.Cooldowns = cds.ToArray();
        MakeButton(canvas, "Fire_btn", "FIRE", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(128, 128), Color.Hex(0xD7263D), () =>
        {
            // Only the number changes here; HudState.Update notices the difference and rewrites
            // the label.
            state.ClickCount++;
            sfx.PlayOneShot(shot);
        }, "target", 30);

        // Stick, bottom left.
        var stick = Panel(canvas, "StickBase", new Vector2(0, 0), new Vector2(48, 48), new Vector2(170, 170), new Color(1, 1, 1, 0.16f), 85);
        stick.Outline = new Color(1, 1, 1, 0.4f);
        // Shares its centre with the base, 48 + 85 = 98 + 35 = 133, and a corner radius of half
        // the size makes each a circle.
        Panel(canvas, "StickKnob", new Vector2(0, 0), new Vector2(98, 98), new Vector2(70, 70), new Color(1, 1, 1, 0.55f), 35);

        state.Clicks = Label(canvas, "ClicksText", "", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(400, 30), 22, color: new Color(1, 1, 1, 0.9f));
        var fieldImg = Panel(canvas, "Name_field", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(360, 46), new Color(1, 1, 1, 0.92f), 10);
        var field = fieldImg.GameObject.AddComponent<InputField>();
        field.Placeholder = "Type your call sign…";
        field.CharacterLimit = 20;
    }

    private static void BuildMenu(GameHost host)
    {
        Look(host, dusk: true);
        BuildCity(host, 8, 700, out float extent, out _);
        // Circles at about 137 from the centre, where buildings are low, so a height of 40 is
        // enough.
        MainCamera(Vector3.Zero, extent * 0.9f, 40, 5f);
        var music = new GameObject("Music");
        var src = music.AddComponent<AudioSource>();
        src.Clip = new AudioClip("music", 17f); src.Loop = true; src.Volume = 0.3f;

        var canvas = Canvas("MenuCanvas");
        var sfx = Sfx(canvas);
        var click = new AudioClip("click", 0.06f);
        var shade = Panel(canvas, "Shade", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 0), new Color(0.02f, 0.03f, 0.06f, 0.35f));
        shade.RectTransform.Stretch();
        // The shade fills the whole canvas and must not catch clicks meant for the buttons.
        shade.RaycastTarget = false;
        var title = Label(canvas, "Title", "SKYLINE SENTINEL", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1000, 110), 84, bold: true);
        title.Shadow = new Color(0, 0, 0, 0.7f);
        Label(canvas, "Subtitle", "Guard the city. Any form it takes.", new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(800, 40), 28, color: Color.Hex(0xFFE2B8));
        var panel = Panel(canvas, "MenuPanel", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(420, 300), new Color(0.06f, 0.08f, 0.13f, 0.78f), 24);
        panel.Outline = new Color(1, 1, 1, 0.25f);
        MakeButton(canvas, "Play_btn", "PLAY", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(320, 78), Color.Hex(0x23A559), () =>
        {
            sfx.PlayOneShot(click);
            SceneManager.LoadScene(Name);
        }, fontSize: 36);
        MakeButton(canvas, "Shop_btn", "HEROES", new Vector2(0.5f, 0.5f), new Vector2(-82, -90), new Vector2(156, 64), Color.Hex(0x2D6CDF), () => sfx.PlayOneShot(click), fontSize: 24);
        MakeButton(canvas, "Quit_btn", "QUIT", new Vector2(0.5f, 0.5f), new Vector2(82, -90), new Vector2(156, 64), Color.Hex(0x8E3B46), Application.Quit, fontSize: 24);
        var coin = Panel(canvas, "CoinIcon", new Vector2(1, 1), new Vector2(-200, -24), new Vector2(44, 44), Color.White);
        coin.Icon = "coin";
        // Fixed text that matches the starting CoinCount in HudState; the two are not linked, so
        // change them together.
        Label(canvas, "CoinText", "12,450", new Vector2(1, 1), new Vector2(-30, -24), new Vector2(160, 44), 30, TextAnchor.MiddleRight, true, Color.Hex(0xFFD54A));
        var locked = Panel(canvas, "LockIcon", new Vector2(0, 0), new Vector2(30, 30), new Vector2(40, 40), Color.White);
        locked.Icon = "lock";
        Label(canvas, "Version", "v1.0 · desktop", new Vector2(0, 0), new Vector2(82, 30), new Vector2(300, 40), 18, TextAnchor.MiddleLeft, color: new Color(1, 1, 1, 0.6f));
    }
}
