/*
 * Assembles the mission's visual effects in code, each as a template root with glowing shapes,
 * particle emitters and, for nearly all, a point light beneath it. Create runs the private
 * constructor, which calls one builder per effect and fills the read-only properties once. Bolt
 * and Flash serve several effects that differ in colour and size, while the larger effects have
 * builders of their own. All of them rest on Glowing, Particles and PointLight, so a change in one
 * of those three reaches many effects. The builders share no state, but the order of the powers
 * carries meaning.
 */
using System.Numerics;
using Platform;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>The effect templates of a mission: shots, flashes, the eight powers, the transformation and deaths.
/// Build one set per scene; the mission scene adds the components that make shots and powers hurt.</summary>
public sealed class EffectTemplates
{
    /// <summary>
    /// Runs parallel to Powers: the name at index i belongs to the effect at index i. The template
    /// names count from one, so index 0 is Power1_EyeLasers.
    /// </summary>
    public static readonly string[] PowerNames =
    {
        "Eye Lasers", "Sky Leap", "Plasma Bolt", "Shock Nova", "Ground Rift", "Triple Strike", "Earthquake", "Head Smash",
    };

    public GameObject Shot { get; }
    public GameObject EnemyShot { get; }
    public GameObject CarShot { get; }
    public GameObject DroneShot { get; }
    public GameObject MuzzleFlash { get; }
    public GameObject TransformBurst { get; }
    public GameObject DeathExplosion { get; }

    /// <summary>A homing missile's burst: a small blast in the air, far less than a fighter going up.</summary>
    public GameObject MissileBurst { get; }
    public GameObject HealBurst { get; }

    /// <summary>Powers one to four are spawned copies; five to eight are effect objects that a hero shows and hides.</summary>
    public GameObject[] Powers { get; }

    /// <summary>
    /// Private, so Create is the way in from outside; each call builds a complete new set and
    /// nothing is cached.
    /// </summary>
    private EffectTemplates()
    {
        Shot = Bolt("HeroShot", Color.Hex(0x35E8FF), 0.28f);
        EnemyShot = Bolt("EnemyShot", Color.Hex(0xFF3A2A), 0.24f);
        CarShot = Bolt("CarShot", Color.Hex(0xFFA024), 0.3f);
        DroneShot = Bolt("DroneShot", Color.Hex(0x7CFF4A), 0.24f);
        MuzzleFlash = Flash("MuzzleFlash", Color.Hex(0xFFE08A), 0.5f, 0.12f, 10, 4f);
        TransformBurst = BuildTransformBurst();
        DeathExplosion = BuildDeath();
        MissileBurst = BuildMissileBurst();
        HealBurst = Flash("HealBurst", Color.Hex(0x5CFF7A), 1.6f, 0.6f, 40, 3f);
        // The position decides both the name from PowerNames and the way a power is used: the
        // first four are copied, the last four shown and hidden. Moving an entry breaks both.
        Powers = new[]
        {
            BuildEyeLasers(), BuildLeap(), BuildPlasmaBolt(), BuildNova(),
            BuildRift(), BuildTripleStrike(), BuildQuake(), BuildHeadSmash(),
        };
    }

    /// <summary>Builds a fresh set of templates on the current host.</summary>
    public static EffectTemplates Create() => new();

    /// <summary>
    /// Nine single effects and eight powers, 17 in all. The list is kept by hand, so a new template
    /// property must be added here too or code that walks All will miss it.
    /// </summary>
    public IEnumerable<GameObject> All => new[] { Shot, EnemyShot, CarShot, DroneShot, MuzzleFlash, TransformBurst, DeathExplosion, MissileBurst, HealBurst }.Concat(Powers);

    // ---- building blocks ----

    private static ParticleSystem Particles(GameObject parent, string name, Color start, Color end, float rate, int burst, float life, float speed,
        float size, float spread, bool loop, float duration = 1f, float gravity = 0f, Vector3? euler = null, bool additive = true, int max = 200)
    {
        // The emitter sits at its parent's origin, so an effect that needs it elsewhere passes a
        // Node placed there as the parent. Rate gives a steady stream and burst a single puff;
        // most callers set one to 0, and the smoke of DeathExplosion uses both.
        var go = Node(parent, name, Vector3.Zero, euler);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartColor = start; ps.EndColor = end;
        ps.RatePerSecond = rate; ps.Burst = burst;
        ps.StartLifetime = life; ps.StartSpeed = speed; ps.StartSize = size;
        ps.Spread = spread; ps.Loop = loop; ps.Duration = duration; ps.Gravity = gravity;
        // Additive blending can only brighten what lies behind it, so dark smoke, dust, rocks and
        // debris pass false; they would all but vanish otherwise.
        ps.Additive = additive; ps.MaxParticles = max;
        go.AddComponent<ReplayOnEnable>();
        return ps;
    }

    private static GameObject Glowing(GameObject parent, string name, PrimitiveType type, Vector3 pos, Vector3 scale, Color c, float strength = 2f, Vector3? euler = null)
    {
        // The colour multiplied by strength is the glow, so strength changes the brightness and
        // leaves the base colour alone. Unlit keeps the shape equally bright by day and night.
        var go = Part(parent, name, type, pos, scale, Mat(c, c * strength, unlit: true), euler);
        // A shape that stands for light should not throw a shadow. The lookup relies on Part
        // giving the primitive a MeshRenderer.
        go.GetComponent<MeshRenderer>()!.CastShadows = false;
        return go;
    }

    private static void PointLight(GameObject parent, Color c, float range, float intensity = 1.5f)
    {
        var l = Node(parent, "Light", Vector3.Zero).AddComponent<Light>();
        l.Type = LightType.Point; l.Color = c; l.Range = range; l.Intensity = intensity;
    }

    /// <summary>
    /// Size is the core's width, and the shape is stretched along z, the direction of flight: at
    /// 0.28 the core is 0.73 long and the fainter halo 0.50 wide and 0.95 long. The trail loops
    /// because the flight time is not known here; 60 particles a second living 0.25 s keep about 15
    /// alive, well under the cap of 40.
    /// </summary>
    private static GameObject Bolt(string name, Color c, float size)
    {
        var root = GameObject.CreateTemplate(name);
        Glowing(root, "Core", PrimitiveType.Sphere, Vector3.Zero, new Vector3(size, size, size * 2.6f), c, 2.5f);
        Glowing(root, "Halo", PrimitiveType.Sphere, Vector3.Zero, new Vector3(size * 1.8f, size * 1.8f, size * 3.4f), c.WithAlpha(0.35f), 1f);
        Particles(root, "Trail", c, c.WithAlpha(0f), 60, 0, 0.25f, 0.3f, size * 0.8f, 0.2f, true, max: 40);
        PointLight(root, c, 4f, 1f);
        return root;
    }

    /// <summary>
    /// Everything scales from size and life. MuzzleFlash with 0.5 and 0.12 gets sparks of size 0.15
    /// that live 0.18 s and a light of range 3. The sparks live half as long again as life, so a
    /// copy removed after life alone would cut them off.
    /// </summary>
    private static GameObject Flash(string name, Color c, float size, float life, int sparks, float speed)
    {
        var root = GameObject.CreateTemplate(name);
        var flash = Glowing(root, "Flash", PrimitiveType.Sphere, Vector3.Zero, new Vector3(size, size, size), c, 3f);
        flash.AddComponent<EffectPulse>().Set(life, 1f, 0.1f);
        Particles(root, "Sparks", c, c.WithAlpha(0f), 0, sparks, life * 1.5f, speed, size * 0.3f, 1f, false, life);
        PointLight(root, c, size * 6f, 2f);
        return root;
    }

    // ---- transformation and death ----

    private static GameObject BuildTransformBurst()
    {
        var c = Color.Hex(0x7FD8FF);
        var root = GameObject.CreateTemplate("TransformBurst");
        var core = Glowing(root, "Sphere", PrimitiveType.Sphere, new Vector3(0, 1f, 0), new Vector3(1.2f, 1.2f, 1.2f), c.WithAlpha(0.7f), 2.5f);
        core.AddComponent<EffectPulse>().Set(0.6f, 0.5f, 3.2f);
        var ring = Glowing(root, "Ring", PrimitiveType.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(1f, 0.04f, 1f), Color.White, 2f);
        ring.AddComponent<EffectPulse>().Set(0.8f, 1f, 7f);
        Particles(root, "Sparks", Color.White, c.WithAlpha(0), 0, 80, 0.9f, 7f, 0.25f, 1f, false, 0.5f, 4f);
        // A stream of 90 a second over 0.8 s gives about 72 particles, next to the 80 sparks that
        // leave at once.
        Particles(root, "Rise", c, c.WithAlpha(0), 90, 0, 1f, 4f, 0.3f, 0.25f, false, 0.8f);
        PointLight(root, c, 12f, 3f);
        return root;
    }

    private static GameObject BuildDeath()
    {
        var fire = Color.Hex(0xFF8A1C);
        var root = GameObject.CreateTemplate("DeathExplosion");
        var ball = Glowing(root, "Fireball", PrimitiveType.Sphere, new Vector3(0, 1f, 0), new Vector3(1f, 1f, 1f), fire, 3f);
        ball.AddComponent<EffectPulse>().Set(0.5f, 0.6f, 3f);
        // Raises the emitters to the centre of the fireball, since Particles has no position of
        // its own; move both together.
        var fx = Node(root, "Fx", new Vector3(0, 1f, 0));
        Particles(fx, "Flames", Color.Hex(0xFFE070), Color.Hex(0xB02000, 0f), 0, 70, 0.9f, 6f, 0.5f, 1f, false, 0.4f, 3f);
        // Gravity here has the opposite sign to that of the flames and debris, so the smoke drifts
        // the other way. Its stream adds about 32 particles to the burst of 20.
        Particles(fx, "Smoke", Color.Hex(0x505050, 0.8f), Color.Hex(0x202020, 0f), 40, 20, 1.6f, 1.5f, 0.8f, 0.5f, false, 0.8f, -0.8f, additive: false);
        Particles(fx, "Debris", Color.Hex(0x303030), Color.Hex(0x303030, 0f), 0, 24, 1.2f, 8f, 0.15f, 0.8f, false, 0.2f, 14f, additive: false);
        PointLight(root, fire, 14f, 4f);
        return root;
    }

    private static GameObject BuildMissileBurst()
    {
        var fire = Color.Hex(0xFFB040);
        var root = GameObject.CreateTemplate("MissileBurst");
        // Centred on the root, unlike the fireball of DeathExplosion one unit up, because a
        // missile bursts where it is and not above a point on the ground.
        var ball = Glowing(root, "Fireball", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), fire, 3f);
        ball.AddComponent<EffectPulse>().Set(0.35f, 0.5f, 2.2f);
        Particles(root, "Sparks", Color.Hex(0xFFE070), Color.Hex(0xB02000, 0f), 0, 30, 0.5f, 5f, 0.18f, 1f, false, 0.25f, 4f);
        Particles(root, "Smoke", Color.Hex(0x606060, 0.7f), Color.Hex(0x303030, 0f), 0, 10, 1f, 1f, 0.45f, 0.6f, false, 0.4f, -0.5f, additive: false);
        PointLight(root, fire, 7f, 3f);
        return root;
    }

    // ---- powers: one to four are copied at their point ----

    private static GameObject BuildEyeLasers()
    {
        var c = Color.Hex(0xFF2A2A);
        var root = GameObject.CreateTemplate("Power1_EyeLasers");
        // The beams run along the root's z axis, so the root has to be turned to the aim; effects
        // that spread evenly to all sides go without this.
        root.AddComponent<AlignToAim>();
        foreach (var s in new[] { -1f, 1f })
        {
            // A box grows from its middle, so a length of 18 centred at z = 9 reaches from 0 to
            // 18. The impact node below stands at that far end: change length, centre and node
            // together. With s as -1 and 1 the beams lie 0.12 apart.
            var beam = Glowing(root, "Beam", PrimitiveType.Cube, new Vector3(0.06f * s, 0, 9f), new Vector3(0.07f, 0.07f, 18f), c, 3f);
            beam.AddComponent<EffectPulse>().Set(1.2f, 1f, 0.2f);
        }
        var tip = Node(root, "Impact", new Vector3(0, 0, 18f));
        Particles(tip, "Sparks", Color.Hex(0xFFD0A0), c.WithAlpha(0), 80, 0, 0.4f, 5f, 0.2f, 1f, false, 1f, 6f);
        PointLight(root, c, 8f, 2f);
        return root;
    }

    private static GameObject BuildLeap()
    {
        var c = Color.Hex(0xB8F0FF);
        var root = GameObject.CreateTemplate("Power2_SkyLeap");
        var ring = Glowing(root, "Shockwave", PrimitiveType.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(1f, 0.05f, 1f), c, 2f);
        ring.AddComponent<EffectPulse>().Set(0.7f, 1f, 9f);
        // Dust is a single burst of 60, blended normally to keep its brown; the streaks below are
        // additive and, with a spread of only 0.1, stay in a narrow column.
        Particles(root, "Dust", Color.Hex(0xC8B89A, 0.8f), Color.Hex(0x806850, 0f), 0, 60, 1.2f, 5f, 0.6f, 1f, false, 0.3f, 2f, additive: false);
        Particles(root, "Streaks", c, c.WithAlpha(0), 60, 0, 0.6f, 10f, 0.2f, 0.1f, false, 0.5f);
        return root;
    }

    private static GameObject BuildPlasmaBolt()
    {
        var c = Color.Hex(0xB45CFF);
        var root = GameObject.CreateTemplate("Power3_PlasmaBolt");
        root.AddComponent<AlignToAim>();
        // Works with AlignToAim above: one sets the heading, the other moves the ball on at 22.
        // The trail loops so that it lasts as long as the copy does.
        root.AddComponent<Drift>().Speed = 22f;
        Glowing(root, "Ball", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f), c, 3f);
        Glowing(root, "Halo", PrimitiveType.Sphere, Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), c.WithAlpha(0.3f), 1f);
        Particles(root, "Trail", Color.White, c.WithAlpha(0), 90, 0, 0.5f, 1f, 0.4f, 0.6f, true);
        PointLight(root, c, 10f, 2.5f);
        return root;
    }

    private static GameObject BuildNova()
    {
        var c = Color.Hex(0xFFE04A);
        var root = GameObject.CreateTemplate("Power4_ShockNova");
        var sphere = Glowing(root, "Nova", PrimitiveType.Sphere, Vector3.Zero, new Vector3(1f, 1f, 1f), c.WithAlpha(0.55f), 2f);
        sphere.AddComponent<EffectPulse>().Set(0.8f, 0.5f, 10f);
        // The largest burst of the set, 120 at once, still fits the default limit of 200
        // particles; a count above that would need a higher max.
        Particles(root, "Bolts", Color.White, c.WithAlpha(0), 0, 120, 0.7f, 14f, 0.25f, 1f, false, 0.3f);
        PointLight(root, c, 16f, 4f);
        return root;
    }

    // ---- powers: five to eight are shown and hidden under the hero ----

    private static GameObject BuildRift()
    {
        var c = Color.Hex(0xFF6A1A);
        var root = GameObject.CreateTemplate("Power5_GroundRift");
        for (int i = 0; i < 8; i++)
        {
            // Eight shards at 45 degree steps on a circle of radius 2.2. For i = 2 the angle is 90
            // degrees, so the shard stands at x = 2.2, z = 0 and is turned -20 about z; the sine
            // and cosine in the rotation make each one lean away from the centre.
            float a = i * 45f * Mathf.Deg2Rad;
            var shard = Glowing(root, "Shard", PrimitiveType.Cone, new Vector3(MathF.Sin(a) * 2.2f, 0.4f, MathF.Cos(a) * 2.2f), new Vector3(0.4f, 1.1f, 0.4f), c, 2f, new Vector3(MathF.Cos(a) * 20, 0, -MathF.Sin(a) * 20));
            shard.AddComponent<EffectPulse>().Set(0.5f, 0.1f, 1f);
        }
        Glowing(root, "Crack", PrimitiveType.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(4.8f, 0.02f, 4.8f), c.WithAlpha(0.5f), 1.5f);
        // Loops because this effect stays up until it is hidden; 80 a second living 0.8 s keep
        // about 64 embers alive.
        Particles(root, "Embers", Color.Hex(0xFFD060), c.WithAlpha(0), 80, 0, 0.8f, 4f, 0.25f, 0.6f, true);
        PointLight(root, c, 9f, 2f);
        return root;
    }

    private static GameObject BuildTripleStrike()
    {
        var c = Color.Hex(0x9FE8FF);
        var root = GameObject.CreateTemplate("Power6_TripleStrike");
        for (int i = 0; i < 3; i++)
        {
            // The three bars cross at one point, rolled by -35, 0 and 35 degrees. Each lies 0.1
            // further forward than the last, so their front faces do not share a plane and flicker
            // where they cross.
            var slash = Glowing(root, "Slash", PrimitiveType.Cube, new Vector3(0, 1.2f, 1.1f + 0.1f * i), new Vector3(1.8f, 0.06f, 0.25f), c, 3f, new Vector3(0, 0, -35 + 35 * i));
            slash.AddComponent<EffectPulse>().Set(0.4f, 0.4f, 1.3f);
        }
        var hit = Node(root, "Hit", new Vector3(0, 1.2f, 1.4f));
        Particles(hit, "Sparks", Color.White, c.WithAlpha(0), 120, 0, 0.3f, 6f, 0.15f, 1f, true);
        return root;
    }

    private static GameObject BuildQuake()
    {
        var c = Color.Hex(0xFFB03A);
        var root = GameObject.CreateTemplate("Power7_Earthquake");
        var ring = Glowing(root, "Ring", PrimitiveType.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(1f, 0.06f, 1f), c, 2f);
        ring.AddComponent<EffectPulse>().Set(1f, 1f, 14f);
        // The white ring lies 0.03 higher than the first, so the flat faces do not coincide, and
        // its pulse is shorter: 0.6 against 1.
        var ring2 = Glowing(root, "Ring2", PrimitiveType.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(1f, 0.04f, 1f), Color.White, 2f);
        ring2.AddComponent<EffectPulse>().Set(0.6f, 1f, 8f);
        Particles(root, "Rocks", Color.Hex(0x7A6450), Color.Hex(0x4A3A2A, 0f), 0, 80, 1.2f, 9f, 0.35f, 1f, false, 0.2f, 12f, additive: false);
        // The dust loops while the effect is shown, about 70 particles at a time, whereas the
        // rocks above fly up in one burst.
        Particles(root, "Dust", Color.Hex(0xC8B89A, 0.7f), Color.Hex(0x806850, 0f), 50, 0, 1.4f, 3f, 0.9f, 1f, true, additive: false);
        PointLight(root, c, 14f, 3f);
        return root;
    }

    private static GameObject BuildHeadSmash()
    {
        var c = Color.Hex(0xFF3CD2);
        var root = GameObject.CreateTemplate("Power8_HeadSmash");
        var star = Glowing(root, "Impact", PrimitiveType.Sphere, new Vector3(0, 1.6f, 1.2f), new Vector3(0.8f, 0.8f, 0.8f), c, 3f);
        star.AddComponent<EffectPulse>().Set(0.5f, 0.5f, 2.5f);
        // Each bar passes through the centre and shows an arm on both sides, so six bars at 30
        // degree steps make twelve points. The steps end at 150, as 180 would cover the first bar
        // again.
        for (int i = 0; i < 6; i++)
            Glowing(root, "Ray", PrimitiveType.Cube, new Vector3(0, 1.6f, 1.2f), new Vector3(2.4f, 0.05f, 0.05f), c, 2.5f, new Vector3(0, 0, i * 30f))
                .AddComponent<EffectPulse>().Set(0.6f, 0.3f, 1.2f);
        // Shares its position with the sphere and the rays, so the stars burst from the same
        // point; all three must move together.
        var hit = Node(root, "Hit", new Vector3(0, 1.6f, 1.2f));
        Particles(hit, "Stars", Color.White, c.WithAlpha(0), 0, 60, 0.8f, 7f, 0.2f, 1f, false, 0.3f, 5f);
        PointLight(root, c, 10f, 3f);
        return root;
    }
}
