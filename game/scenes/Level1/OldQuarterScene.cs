/*
 * Builds the old quarter map from code: ground, walls, props, monsters, camera, hero template,
 * gate, HUD and the warden with her talk. Build fixes the order, since later steps need what
 * earlier ones made: the monsters use the effect templates and the warden's talk uses the HUD's
 * dialogue box. Hero, monsters, shots and effects are prepared as templates; the spawner, the
 * placing of monsters and the shots draw on those. The event variable QuarterFlow.GateEvent joins
 * separate parts: the warden's talk sets it to 1, and two conditions watching it enable the gate's
 * portal and the reward chest. QuarterWorld keeps the references shared by the scene.
 */
using System.Numerics;
using Platform;
using Platform.Kit;
using static Game.Scenes.ModelKit;
using static Game.Scenes.OldQuarterModels;

namespace Game.Scenes;

/// <summary>"Level1", the old quarter: a walled square of sandstone ruins at night around a fountain, with a warden to
/// talk to, respawning spiders, ghouls and spark casters, burning ground, a shrine of blessings and the gate home.</summary>
public static class OldQuarterScene
{
    /// <summary>
    /// Half the side of the square, measured to the middle of the walls. Ground, walls, crenels and
    /// moss follow from it, but the gate, torches, ruins and monsters use literal positions that
    /// need moving by hand if it changes.
    /// </summary>
    public const float Half = 40f;
    public const string SpawnName = "PlayerSpawn1";
    public const string WardenName = "Warden";
    public const string GateHomeName = "GateHome";

    /// <summary>
    /// Lies 8.5 in front of the gate, well outside the portal's trigger, which reaches forward to z
    /// = -36.4. A spawn inside that trigger would put the hero straight into the teleporter.
    /// </summary>
    public static readonly Vector3 SpawnAt = new(0, 0, -29);
    public static readonly Vector3 WardenAt = new(0, 0, -6f);
    /// <summary>
    /// The spot where the warden stops, not the post itself. The bell post and the reward chest are
    /// both placed relative to it.
    /// </summary>
    public static readonly Vector3 BellAt = new(5.5f, 0, -9f);
    public static readonly Vector3 GateAt = new(0, 0, -37.5f);
    public static readonly Vector3 ShrineAt = new(18, 0, -18);

    public static void Build(Scene scene)
    {
        // Registered before anything else is built and filled in step by step, so its fields stay
        // null until the matching builder below has run.
        var world = new GameObject("QuarterWorld").AddComponent<QuarterWorld>();
        SceneWorld<QuarterWorld>.Set(scene, world);
        // The saved index may be missing or too large for the present list: no entry gives 0, and
        // 9 with 5 heroes gives 4. At least one hero is required, because Clamp throws when the
        // upper bound is below the lower.
        int heroIndex = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0), 0, HeroModels.Count - 1);
        SetSky();
        var fx = EffectTemplates.Create();
        BuildGround();
        BuildWalls();
        BuildFountain();
        BuildTorches();
        BuildBurningGround(new Vector3(-13, 0, -15), 7f);
        BuildBurningGround(new Vector3(15, 0, 6), 6f);
        world.Shrine = BuildShrine();
        foreach (var p in new[] { new Vector3(-28, 0, 26), new Vector3(27, 0, 27), new Vector3(-29, 0, -6), new Vector3(29, 0, -4) })
            new GameObject("SpawnPoint") { Tag = Tags.SpawnPoint }.Transform.Position = p;
        BuildMonsters(fx);

        // The camera and the hero.
        var camGo = new GameObject("QuarterCamera") { Tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f; cam.FarClipPlane = 300f;
        var orbit = camGo.AddComponent<OrbitCamera>();
        orbit.Distance = 6.5f; orbit.TargetHeight = 1.7f; orbit.Pitch = 16f; orbit.MaxDistance = 12f;
        // Keyboard turning sits on the camera object itself, beside the orbit it steers.
        camGo.AddComponent<CameraKeys>();
        // As in the city, the view turns while the right mouse button is held; between turns the pointer is free.
        new GameObject("SceneUtilities").AddComponent<LockMouseC>().HoldButton = orbit.TurnMouseButton;
        // Starts the view at (0, 3, -36), behind the spawn looking into the square, before there
        // is a hero to follow.
        camGo.Transform.Position = SpawnAt + new Vector3(0, 3, -7);

        var spawnPoint = new GameObject(SpawnName);
        spawnPoint.Transform.Position = SpawnAt;
        var spawner = spawnPoint.AddComponent<SpawnPlayerC>();
        // The spawner receives a template, so no live hero exists while the rest of Build runs.
        // Anything below that needs the hero has to find it later.
        spawner.player = HeroTemplate(heroIndex);
        world.Spawner = spawner;

        BuildGateHome(world);
        // Must come before BuildWarden, whose two conversations take the dialogue box and text
        // objects from this result.
        var hud = BuildHud(heroIndex);
        BuildWarden(world, hud);
        BuildReward();
    }

    // Night over old stone: deep violet sky, a dim warm haze low down.
    private static readonly SkyLook Night = new(Color.Hex(0x0E1030), Color.Hex(0x5A3A5E), Color.Hex(0x2E2440), 25f, 140f,
        Color.Hex(0x4A4452), "Moon", new Vector3(50, 30, 0), Color.Hex(0xAEB8F0), 0.75f);

    private static void SetSky() => Night.Apply();

    private static void BuildGround()
    {
        var root = new GameObject("Ground");
        // A slab 1 thick and centred at -0.5, so its top is exactly y = 0, the floor the other
        // positions assume. It is 120 wide, 20 beyond the wall line on each side, and carries the
        // only collider of the ground.
        Part(root, "Earth", PrimitiveType.Cube, new Vector3(0, -0.5f, 0), new Vector3(2 * Half + 40, 1f, 2 * Half + 40), Mat(Color.Hex(0x3A3128))).AddComponent<BoxCollider>();
        // Flagstones in two tones, merged into one mesh each; the plaza round the fountain in a paler stone.
        var light = new MeshBuilder();
        var dark = new MeshBuilder();
        var plaza = new MeshBuilder();
        // A fixed seed lays the same stones on each build.
        var rng = new Rng(31);
        // Centres run from -38.5 to 39.5 in steps of 3, which makes 27 rows of 27 stones; the
        // outermost disappear under the walls.
        for (float x = -Half + 1.5f; x < Half; x += 3f)
            for (float z = -Half + 1.5f; z < Half; z += 3f)
            {
                // Lifted 0.01 above the earth, because two surfaces at the same height would
                // flicker through each other.
                var c = new Vector3(x + rng.Range(-0.1f, 0.1f), 0.01f, z + rng.Range(-0.1f, 0.1f));
                float w = 1.42f + rng.Range(-0.06f, 0.03f);
                // Stones whose grid centre is within 11 of the fountain are plaza. The random
                // value is drawn only for the others, so changing the radius also shifts the
                // random sequence and with it the whole pattern that follows.
                var b = MathF.Sqrt(x * x + z * z) < 11f ? plaza : rng.Value < 0.5f ? light : dark;
                b.Quad(c, new Vector3(w, 0, 0), new Vector3(0, 0, w), Vec3.Up);
            }
        Merged(root, "Flagstones", light, Mat(Color.Hex(0x9A8366)));
        Merged(root, "FlagstonesDark", dark, Mat(Color.Hex(0x7A6750)));
        Merged(root, "Plaza", plaza, Mat(Color.Hex(0xC2AA84)));
    }

    /// <summary>
    /// Turns everything collected in a builder into one mesh with one renderer, so hundreds of
    /// stones are not hundreds of objects. It adds no collider: merged pieces are only seen, and
    /// walking and blocking depend on the slab and the walls.
    /// </summary>
    private static void Merged(GameObject parent, string name, MeshBuilder b, Material m)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = b.ToMesh(name);
        mr.SharedMaterial = m;
        mr.CastShadows = false;
    }

    /// <summary>A solid stretch of wall tagged "Wall": shots stop at it, the hero cannot pass it.</summary>
    private static GameObject Wall(GameObject parent, string name, Vector3 centre, Vector3 size, Material m, float yaw = 0f)
    {
        var w = Part(parent, name, PrimitiveType.Cube, centre, size, m, new Vector3(0, yaw, 0));
        w.Tag = Tags.Wall;
        // Left at its default size, which fits the unit cube; the part's scale and yaw stretch and
        // turn it to the visible wall.
        w.AddComponent<BoxCollider>();
        return w;
    }

    private static void BuildWalls()
    {
        var root = new GameObject("Walls");
        var stone = Mat(Sandstone);
        var dark = Mat(DarkStone);
        var moss = Mat(Moss);
        // With a thickness of 2 the inner wall faces stand at 39. Torches and moss are placed
        // against that face.
        const float h = 6f, t = 2f;
        // The outer wall, with a gap in the south side for the gate home.
        Wall(root, "North", new Vector3(0, h / 2, Half), new Vector3(2 * Half + t, h, t), stone);
        Wall(root, "East", new Vector3(Half, h / 2, 0), new Vector3(t, h, 2 * Half + t), stone);
        Wall(root, "West", new Vector3(-Half, h / 2, 0), new Vector3(t, h, 2 * Half + t), stone);
        // Centre -21.5 and width 39 cover x from -41 to -2, and the eastern half mirrors it from 2
        // to 41. That leaves a gap 4 wide, in front of which the arch stands.
        Wall(root, "SouthW", new Vector3(-Half / 2 - 1.5f, h / 2, -Half), new Vector3(Half - 3f + t, h, t), stone);
        Wall(root, "SouthE", new Vector3(Half / 2 + 1.5f, h / 2, -Half), new Vector3(Half - 3f + t, h, t), stone);
        // Crenellations along the top.
        var crowns = new MeshBuilder();
        for (float s = -Half; s <= Half; s += 3f)
        {
            crowns.Box(new Vector3(s, h + 0.5f, Half), new Vector3(1.4f, 1f, t));
            crowns.Box(new Vector3(Half, h + 0.5f, s), new Vector3(t, 1f, 1.4f));
            crowns.Box(new Vector3(-Half, h + 0.5f, s), new Vector3(t, 1f, 1.4f));
            // The loop visits -40, -37 and so on up to 38. On the south side this leaves out the
            // blocks at -4, -1 and 2, which would otherwise float above the gap.
            if (MathF.Abs(s) > 4f) crowns.Box(new Vector3(s, h + 0.5f, -Half), new Vector3(1.4f, 1f, t));
        }
        Merged(root, "Crenels", crowns, stone);
        // Moss at the wall foot.
        var mossy = new MeshBuilder();
        var rng = new Rng(77);
        for (int k = 0; k < 40; k++)
        {
            float s = rng.Range(-Half + 2, Half - 2);
            // The remainder of k picks north, east, west or south in turn, ten tries each. The
            // offset 1.05 puts a patch's middle 0.05 inside the wall face, so its 0.15 thickness
            // is half buried and half visible.
            var p = (k % 4) switch { 0 => new Vector3(s, 0.3f, Half - 1.05f), 1 => new Vector3(Half - 1.05f, 0.3f, s), 2 => new Vector3(-Half + 1.05f, 0.3f, s), _ => new Vector3(s, 0.3f, -Half + 1.05f) };
            // No moss across the gate's gap. The skip comes before the length is drawn, so a
            // skipped patch uses one random number fewer.
            if (k % 4 == 3 && MathF.Abs(s) < 5f) continue;
            // The long side has to run along the wall: Z for the east and west walls, X for north
            // and south.
            mossy.Box(p, new Vector3(k % 4 is 1 or 2 ? 0.15f : rng.Range(1.5f, 4f), 0.6f, k % 4 is 1 or 2 ? rng.Range(1.5f, 4f) : 0.15f));
        }
        Merged(root, "Moss", mossy, moss);

        // Ruined houses inside: low broken walls the casters' bolts stop at.
        var ruins = new GameObject("Ruins");
        // In these calls y is half of the height, here 1.6 for 3.2, so that the blocks stand on
        // the ground.
        Wall(ruins, "RuinW1", new Vector3(-20, 1.6f, 6), new Vector3(1.2f, 3.2f, 12f), dark);
        Wall(ruins, "RuinW2", new Vector3(-15, 1.1f, 12.4f), new Vector3(9f, 2.2f, 1.2f), dark);
        Wall(ruins, "RuinN1", new Vector3(8, 1.4f, 19), new Vector3(12f, 2.8f, 1.2f), dark);
        Wall(ruins, "RuinN2", new Vector3(13.4f, 0.9f, 23), new Vector3(1.2f, 1.8f, 8f), dark);
        Wall(ruins, "RuinE1", new Vector3(24, 1.2f, -2), new Vector3(1.2f, 2.4f, 9f), dark);
        Wall(ruins, "RuinS1", new Vector3(-22, 1f, -24), new Vector3(8f, 2f, 1.2f), dark);
        // Broken columns, some standing, some toppled.
        var rng2 = new Rng(5);
        foreach (var p in new[] { new Vector3(-9, 0, 9), new Vector3(9, 0, 9), new Vector3(-9, 0, -9), new Vector3(-30, 0, 14), new Vector3(30, 0, 14), new Vector3(-6, 0, 30), new Vector3(20, 0, 30) })
        {
            float hgt = rng2.Range(1.6f, 4.2f);
            // The cylinder is 2 tall at scale 1, so half the height serves as both scale and
            // centre: a 3 unit column gets 1.5 for each and runs from 0 to 3.
            var col = Part(ruins, "Column", PrimitiveType.Cylinder, p + new Vector3(0, hgt / 2, 0), new Vector3(1f, hgt / 2, 1f), stone);
            col.Tag = Tags.Wall;
            // Given in the column's local space: 2 times the y scale of hgt / 2 comes out as the
            // full height, whatever the random value was.
            col.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
            Part(ruins, "Plinth", PrimitiveType.Cube, p + new Vector3(0, 0.2f, 0), new Vector3(1.5f, 0.4f, 1.5f), dark);
        }
        // Turned 90 degrees about X to lie down, with its centre at the radius of 0.5 so that it
        // rests on the ground.
        Part(ruins, "Toppled", PrimitiveType.Cylinder, new Vector3(26, 0.5f, 12), new Vector3(1f, 2.6f, 1f), stone, new Vector3(90, 30, 0));
    }

    private static void BuildFountain()
    {
        var f = new GameObject("Fountain");
        var stone = Mat(Sandstone);
        Part(f, "Basin", PrimitiveType.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(6f, 0.4f, 6f), stone);
        Part(f, "Water", PrimitiveType.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(5.3f, 0.05f, 5.3f), Mat(Color.Hex(0x2E5E8A), Color.Hex(0x0E2A48)));
        Part(f, "Pillar", PrimitiveType.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.7f, 1.2f, 0.7f), stone);
        Part(f, "Bowl", PrimitiveType.Cylinder, new Vector3(0, 2.8f, 0), new Vector3(2.2f, 0.15f, 2.2f), stone);
        var orb = Part(f, "Orb", PrimitiveType.Sphere, new Vector3(0, 3.4f, 0), new Vector3(0.7f, 0.7f, 0.7f), Glow(Color.Hex(0x7AD8FF), 2f));
        orb.AddComponent<GlowPulse>();
        var l = Node(f, "OrbLight", new Vector3(0, 3.6f, 0)).AddComponent<Light>();
        l.Type = LightType.Point; l.Color = Color.Hex(0x7AD8FF); l.Range = 14f; l.Intensity = 1.4f;
        // One collider on the parent stands for the whole fountain; its radius of 3 matches the
        // basin, which is 6 across.
        var c = f.AddComponent<CapsuleCollider>();
        c.Radius = 3f; c.Height = 2f; c.Center = new Vector3(0, 1f, 0);
    }

    private static void BuildTorches()
    {
        var root = new GameObject("Torches");
        var iron = Mat(Color.Hex(0x2A2A2E));
        // Both materials are made once and shared by the seven torches, so changing either changes
        // them all.
        var flame = Glow(Color.Hex(0xFFB040), 2.6f);
        // At 38.8 the bracket, 0.2 wide, ends 0.1 short of the wall face at 39. The pair at x -4.5
        // and 4.5 on the south side frames the gate.
        foreach (var p in new[] { new Vector3(-38.8f, 3.2f, 20), new Vector3(38.8f, 3.2f, 20), new Vector3(-38.8f, 3.2f, -20), new Vector3(38.8f, 3.2f, -20), new Vector3(-4.5f, 3.2f, -38.8f), new Vector3(4.5f, 3.2f, -38.8f), new Vector3(0, 3.2f, 38.8f) })
        {
            var t = Node(root, "Torch", p);
            Part(t, "Bracket", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.2f, 0.6f, 0.2f), iron);
            Part(t, "Flame", PrimitiveType.Sphere, new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.5f, 0.3f), flame).AddComponent<GlowPulse>().Amount = 0.25f;
            var l = Node(t, "Light", new Vector3(0, 0.6f, 0)).AddComponent<Light>();
            l.Type = LightType.Point; l.Color = Color.Hex(0xFF9A40); l.Range = 12f; l.Intensity = 1.2f;
        }
    }

    /// <summary>Smouldering cobbles: the zone hurts the hero each time the hero steps in.</summary>
    private static void BuildBurningGround(Vector3 at, float size)
    {
        var g = new GameObject("BurningGround");
        g.Transform.Position = at;
        var zone = g.AddComponent<BoxCollider>();
        // Raised by half its height, so the trigger fills the space from the ground to 2 and meets
        // a walking hero.
        zone.Size = new Vector3(size, 2f, size); zone.Center = new Vector3(0, 1f, 0); zone.IsTrigger = true;
        g.AddComponent<DamageAreaC>().damage = 18;
        // Seeded from the position, so each patch gets its own scatter yet looks the same on every
        // build: (-13, -15) gives -274 and (15, 6) gives 237.
        var rng = new Rng((int)(at.X * 13 + at.Z * 7));
        // Its top lies at 0.035, above the flagstones at 0.01, so the stones do not show through.
        Part(g, "Char", PrimitiveType.Cube, new Vector3(0, 0.02f, 0), new Vector3(size, 0.03f, size), Mat(Color.Hex(0x1E1410)));
        for (int k = 0; k < 9; k++)
        {
            // Ember centres keep 0.6 away from the edge: a patch of size 7 uses -2.9 to 2.9 on
            // both axes, so the glow shows where the damaging square really is.
            var p = new Vector3(rng.Range(-size / 2 + 0.6f, size / 2 - 0.6f), 0.06f, rng.Range(-size / 2 + 0.6f, size / 2 - 0.6f));
            float s = rng.Range(0.6f, 1.4f);
            Part(g, "Ember", PrimitiveType.Sphere, p, new Vector3(s, 0.12f, s), Mat(Color.Hex(0xC8300A), Color.Hex(0xFF4A10) * 1.1f)).AddComponent<GlowPulse>().Amount = 0.3f;
        }
        var smoke = Node(g, "Flames", new Vector3(0, 0.2f, 0)).AddComponent<ParticleSystem>();
        // Spread, and below it the light's range, grow with the patch: size 7 gives a spread of
        // 2.45 and a range of 10. About 26 particles live at once, 24 a second for 1.1 seconds,
        // well under the cap of 60.
        smoke.RatePerSecond = 24f; smoke.StartLifetime = 1.1f; smoke.StartSpeed = 1.6f; smoke.StartSize = 0.5f; smoke.Spread = size * 0.35f;
        smoke.StartColor = new Color(1f, 0.55f, 0.15f); smoke.EndColor = new Color(0.4f, 0.1f, 0.05f, 0f); smoke.Gravity = -1f; smoke.MaxParticles = 60;
        var l = Node(g, "Glow", new Vector3(0, 1f, 0)).AddComponent<Light>();
        l.Type = LightType.Point; l.Color = Ember; l.Range = size + 3f; l.Intensity = 1.3f;
    }

    private static GameObject BuildShrine()
    {
        var s = new GameObject("Shrine");
        s.Transform.Position = ShrineAt;
        var stone = Mat(Color.Hex(0xD8D0C0));
        Part(s, "Step", PrimitiveType.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(3.6f, 0.15f, 3.6f), Mat(DarkStone));
        Part(s, "Obelisk", PrimitiveType.Cube, new Vector3(0, 1.6f, 0), new Vector3(0.8f, 3f, 0.8f), stone).AddComponent<BoxCollider>();
        Part(s, "Tip", GeneratedMeshes.Pyramid, new Vector3(0, 3.4f, 0), new Vector3(0.8f, 0.6f, 0.8f), stone);
        // Gem and light hang under one node, so the shrine can show or hide its readiness by
        // switching a single object.
        var glow = Node(s, "ReadyGlow", Vector3.Zero);
        var gem = Part(glow, "Gem", PrimitiveType.Sphere, new Vector3(0, 4.2f, 0), new Vector3(0.5f, 0.5f, 0.5f), Glow(Color.Hex(0x9CFFB0), 2.4f));
        gem.AddComponent<GlowPulse>().Amount = 0.2f;
        var l = Node(glow, "Light", new Vector3(0, 3f, 0)).AddComponent<Light>();
        l.Type = LightType.Point; l.Color = Color.Hex(0x9CFFB0); l.Range = 8f; l.Intensity = 1.2f;
        var zone = s.AddComponent<SphereCollider>();
        // Wider than the step, whose radius is 1.8, so the blessing can be reached without
        // pressing against the solid obelisk in the middle.
        zone.Radius = 2.6f; zone.Center = new Vector3(0, 1f, 0); zone.IsTrigger = true;
        var skill = s.AddComponent<SupportSkill>();
        skill.healHp = 60; skill.healMp = 40; skill.cooldown = 30f;
        // One grant for each code from 1 to 4: codes 1 and 2 get 8, codes 3 and 4 get 10. They
        // last 20 seconds against a cooldown of 30, so one shrine cannot keep them up without a
        // break.
        for (int code = 1; code <= 4; code++) skill.buffs.Add(new BuffGrant { statId = code, duration = 20f, amount = code <= 2 ? 8 : 10 });
        var shrine = s.AddComponent<ShrineC>();
        shrine.Blessing = skill; shrine.ReadyGlow = glow;
        return s;
    }

    // ---- monsters ----

    private sealed record MonsterPlan(string Name, int Health, int Def, int Exp, float Speed, float Stop, float Range, float Interval, float Detect, GameObject Shot, bool SelfMoving, float ShotSpeed);

    /// <summary>
    /// Makes a one-shot particle template. The rate is 0 and looping is off, so everything comes
    /// from the single burst, and speed, particle size and spread scale with size: 1.4 gives speed
    /// 4.2 and particles of 0.7.
    /// </summary>
    private static GameObject Effect(string name, Color c, float size, float life, int burst)
    {
        var t = GameObject.CreateTemplate(name);
        var ps = t.AddComponent<ParticleSystem>();
        ps.Loop = false; ps.Burst = burst; ps.RatePerSecond = 0f; ps.StartLifetime = life; ps.StartSpeed = size * 3f; ps.StartSize = size * 0.5f;
        ps.StartColor = c; ps.EndColor = c.WithAlpha(0f); ps.Spread = size * 0.3f;
        // The object outlives its particles by 0.3 seconds, so the last ones fade out before it is
        // removed.
        t.AddComponent<DestroyObjectC>().duration = life + 0.3f;
        return t;
    }

    /// <summary>A monster's shot: a trigger with the kit's shot component (the damage) and an ailment it may pass on.</summary>
    private static GameObject ShotTemplate(string name, Material look, float radius, int damage, int ailment, float ailmentTime, int chance)
    {
        var t = GameObject.CreateTemplate(name);
        // The sphere primitive is 1 across, so twice the radius makes the visible ball the size of
        // the collider below.
        Part(t, "Look", PrimitiveType.Sphere, Vector3.Zero, new Vector3(radius * 2, radius * 2, radius * 2), look);
        var c = t.AddComponent<SphereCollider>();
        c.Radius = radius; c.IsTrigger = true;
        var body = t.AddComponent<Rigidbody>();
        // A trigger needs a rigidbody on one side to report contacts. Kinematic without gravity
        // means physics neither pushes nor drops the shot; only code moves it.
        body.IsKinematic = true; body.UseGravity = false;
        var shot = t.AddComponent<ShotStatus>();
        shot.totalDamage = damage; shot.shooterTag = Tags.Enemy;
        var a = t.AddComponent<AilmentAttack>();
        a.statId = ailment; a.duration = ailmentTime; a.chance = chance;
        return t;
    }

    private static void BuildMonsters(EffectTemplates fx)
    {
        // Bite and claw get no mover, while web and bolt each get one below. The SelfMoving value
        // in the plans has to agree: false for the first two, true for the others.
        var bite = ShotTemplate("VenomBite", Glow(Color.Hex(0x7CFF3A), 1.2f), 0.45f, 8, 0, 5f, 60);
        var web = ShotTemplate("WebGlob", Mat(Color.Hex(0xF2F2F2), Color.Hex(0x606060)), 0.35f, 5, 3, 2.5f, 70);
        var move = web.AddComponent<DelayBulletMove>();
        // The glob waits 0.35 seconds before it flies. Even with that taken off its 2.4 seconds,
        // speed 9 carries it 18.45, past the spinner's firing range of 12.
        move.delay = 0.35f; move.speed = 9f; move.duration = 2.4f;
        web.GetComponent<ShotStatus>()!.hitEffect = Effect("WebSplat", Color.Hex(0xFFFFFF), 0.6f, 0.5f, 20);
        var punch = ShotTemplate("GhoulClaw", Glow(Color.Hex(0xFFD23F), 0.8f), 0.5f, 12, 2, 1.5f, 35);
        var bolt = ShotTemplate("SparkBolt", Glow(Color.Hex(0xB07CFF), 2.4f), 0.3f, 10, 1, 4f, 50);
        var fly = bolt.AddComponent<BulletShotC>();
        // Speed 16 for 2.5 seconds reaches 40, far more than the caster's firing range of 15, so
        // in practice a hit or a wall ends the flight.
        fly.Speed = 16f; fly.duration = 2.5f;
        var boltShot = bolt.GetComponent<ShotStatus>()!;
        boltShot.hitEffect = Effect("SparkHit", Color.Hex(0xD0B0FF), 0.5f, 0.4f, 24);
        boltShot.explosion.enable = true; boltShot.explosion.radius = 2.2f; boltShot.explosion.damagePercent = 50;
        var blast = Effect("SparkBlast", Color.Hex(0xFF9AE0), 1.4f, 0.6f, 60);
        // The shake travels with the blast effect, so it starts wherever that effect is created
        // and the bolt needs no camera code.
        var jolt = blast.AddComponent<ShakeCameraC>();
        jolt.shakeValue = 0.18f; jolt.shakeDuration = 0.3f;
        boltShot.explosion.effect = blast;

        // The position in this array is the kind number Place takes below: 0 Venom Spider, 1 Web
        // Spinner, 2 Ghoul, 3 Spark Caster. Append new kinds at the end, or the placed monsters
        // change. Each plan keeps stop distance below firing range and firing range below
        // detection, as in 1.4, 2.2 and 15 for the first.
        var plans = new[]
        {
            (new MonsterPlan("Venom Spider", 40, 0, 35, 4.2f, 1.4f, 2.2f, 1.1f, 15f, bite, false, 7f), Spider("Venom Spider", Color.Hex(0x3A5A2A), Color.Hex(0x9CFF3A), 0.9f, true)),
            (new MonsterPlan("Web Spinner", 36, 0, 40, 2.6f, 7f, 12f, 2.2f, 16f, web, true, 9f), Spider("Web Spinner", Color.Hex(0x6A6A72), Color.Hex(0xFFFFFF), 1.05f, true)),
            (new MonsterPlan("Ghoul", 70, 2, 55, 2.8f, 1.6f, 2.5f, 1.3f, 14f, punch, false, 7f), EnemyModels.Build(EnemyKind.Brute, template: true)),
            (new MonsterPlan("Spark Caster", 34, 0, 50, 2.2f, 9f, 15f, 2.1f, 17f, bolt, true, 16f), EnemyModels.Build(EnemyKind.Rifleman, template: true)),
        };
        var templates = new List<GameObject>();
        foreach (var (plan, model) in plans)
        {
            model.Name = plan.Name;
            // Tells a humanoid from a spider by its skeleton: the spider's hips hold a thorax and
            // no torso, so Find returns null. Renaming that node in the humanoid models would cost
            // them their poses and their corpses.
            templates.Add(ArmMonster(model, plan, fx, model.Transform.Find("Rig/Hips/Torso") != null));
        }
        // Receives the same armed templates that are placed below, so a monster made from the book
        // equals one that stood here from the start.
        new GameObject("MonsterBook").AddComponent<MonsterBook>().Templates = templates.ToArray();

        var monsters = new GameObject("Monsters");
        void Place(int kind, Vector3 at, float yaw)
        {
            var m = EngineObject.Instantiate(templates[kind], at, Quat.Euler(0, yaw, 0));
            // Gives the copy its template's plain name, without any suffix that instantiating may
            // have added.
            m.Name = templates[kind].Name;
            // Keeps the world position while the parent changes, so the placing above stays valid.
            m.Transform.SetParent(monsters.Transform, true);
        }
        Place(0, new Vector3(-22, 0, 20), 140);
        Place(0, new Vector3(-12, 0, 27), 180);
        Place(1, new Vector3(22, 0, 24), 220);
        Place(2, new Vector3(-27, 0, -12), 90);
        Place(3, new Vector3(18, 0, 12), 200);
        Place(3, new Vector3(-4, 0, 31), 180);
    }

    private static GameObject ArmMonster(GameObject m, MonsterPlan plan, EffectTemplates fx, bool humanoid)
    {
        m.Tag = Tags.Enemy;
        var cc = m.AddComponent<CharacterController>();
        // The centre is half the height, which puts the controller's bottom at the feet, y = 0.
        cc.Radius = 0.6f; cc.Height = 1.6f; cc.Center = new Vector3(0, 0.8f, 0); cc.StepOffset = 0.4f;
        var s = m.AddComponent<StatusC>();
        // All three start equal, so the monster enters with full health and the bar above it
        // starts full.
        s.maxHealth = s.totalMaxHealth = s.health = plan.Health;
        s.def = plan.Def;
        s.mainModel = m;
        s.Death_partical = fx.DeathExplosion;
        // The message name comes from the component that answers it, added a few lines below;
        // without MonsterRewardC on the same object, the death would bring no experience.
        s.sendMsgWhenDead = MonsterRewardC.DeathMessage;
        // The corpse is a template of its own, because the living body goes at death. Among
        // humanoids only the name "Ghoul" chooses the brute; any other gets the rifleman, so a new
        // humanoid kind or a renamed ghoul needs a change here.
        var corpse = humanoid ? EnemyModels.Build(plan.Name == "Ghoul" ? EnemyKind.Brute : EnemyKind.Rifleman, template: true)
            : Spider(plan.Name + "Husk", Color.Hex(0x2A2A22), Color.Hex(0x303030), 0.9f, true);
        corpse.Name = plan.Name + " remains";
        corpse.AddComponent<Corpse>();
        s.deathBody = corpse;
        var reward = m.AddComponent<MonsterRewardC>();
        reward.Kind = plan.Name; reward.Experience = plan.Exp;

        var ai = m.AddComponent<EnemyController>();
        ai.MoveSpeed = plan.Speed; ai.StopDistance = plan.Stop; ai.FireRange = plan.Range; ai.FireInterval = plan.Interval;
        // A shot moved at 7 for 0.35 seconds covers 2.45, about the firing range of the bite (2.2)
        // and the claw (2.5). Raising those ranges alone would let monsters strike at a distance
        // their shots cannot cover.
        ai.DetectRange = plan.Detect; ai.Shot = plan.Shot; ai.ShotMovesItself = plan.SelfMoving; ai.ShotSpeed = plan.ShotSpeed; ai.ShotLife = 0.35f;
        // Searches inactive children too. Spiders have no such node, and for them the controller
        // keeps its own default.
        var muzzle = m.GetComponentsInChildren<Transform>(true).FirstOrDefault(x => x.GameObject.Name == "Muzzle");
        if (muzzle != null) ai.Muzzle = muzzle;
        if (humanoid)
        {
            RigPoses.Install(m, hero: false);
            m.AddComponent<RigLocomotion>().RunThreshold = 0.4f;
            m.AddComponent<AttackPose>();
        }
        m.AddComponent<HitFlash>();
        m.AddComponent<HitWatcher>();

        // Every model armed here must have a "HeadTop" node directly under its root, or this line
        // throws. It lies outside the rig, so the bar does not swing with the poses.
        var top = m.Transform.Find("HeadTop")!.GameObject;
        var frame = Part(top, "HealthBar", PrimitiveType.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.1f, 0.14f, 0.03f), Mat(Color.Hex(0x101010), unlit: true));
        // A child of the frame, so its numbers are fractions of the frame's scale: full width, 0.8
        // of the height, and moved 0.6 of the depth towards -Z so that it stands out from the dark
        // plate.
        var fill = Part(frame, "Fill", PrimitiveType.Cube, new Vector3(0, 0, -0.6f), new Vector3(1f, 0.8f, 0.5f), Mat(Color.Hex(0xE23A2E), Color.Hex(0xE23A2E), unlit: true));
        var bar = m.AddComponent<EnemyHealthBar>();
        bar.Status = s; bar.Frame = frame.Transform; bar.Fill = fill.Transform;
        return m;
    }

    // ---- the hero and the companion ----

    private static GameObject HeroTemplate(int heroIndex)
    {
        var hero = HeroModels.Build(heroIndex, template: true);
        hero.Tag = Tags.Player;
        var info = HeroModels.Heroes[heroIndex];
        var cc = hero.AddComponent<CharacterController>();
        cc.Radius = 0.45f; cc.Height = 1.9f; cc.Center = new Vector3(0, 0.95f, 0); cc.StepOffset = 0.45f;
        var s = hero.AddComponent<StatusC>();
        s.characterName = "Hero";
        s.maxHealth = s.totalMaxHealth = s.health = 120;
        // The hero's shop stats feed in here: Power 80 gives an attack of 20, and Armor 75 a
        // defence of 6. Magic values are the same for every hero.
        s.atk = 12 + info.Power / 10; s.def = 3 + info.Armor / 25; s.matk = 8; s.mdef = 3;
        s.mainModel = hero;
        // Four templates for the ailments that the monsters' shots can pass on; the status
        // component holds them and none is placed in the scene here.
        s.poisonEffect = Aura("PoisonAura", Color.Hex(0x63C23A));
        s.silenceEffect = Aura("SilenceAura", Color.Hex(0x9A7BE0));
        s.stunEffect = Halo("StunStars", Color.Hex(0xF2C230));
        s.webbedUpEffect = Cocoon();
        var motor = hero.AddComponent<CharacterMotor>();
        // Speed 50 gives a walk of 7 and a run of 10.5. Running is derived from walking, so set
        // the walk first.
        motor.WalkSpeed = 5.5f + 3f * info.Speed / 100f; motor.RunSpeed = motor.WalkSpeed * 1.5f;
        var attack = hero.AddComponent<AttackComponent>();
        attack.AttackRange = 2.4f; attack.AttackCooldown = 0.45f;
        hero.AddComponent<AnimatorDriver>();
        RigPoses.Install(hero, hero: true);
        hero.AddComponent<RigLocomotion>();

        // Summoning passes through a chain of templates: the skill creates this spark, the spark's
        // SpawnPetC creates the companion, and the companion brings its own AI. Each link is a
        // template, so nothing appears until the skill is used.
        var summon = GameObject.CreateTemplate("SummonSpark");
        Part(summon, "Spark", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), Glow(Spirit, 2.5f));
        summon.AddComponent<ShotStatus>();
        var pets = summon.AddComponent<SpawnPetC>();
        pets.petTemplate = PetTemplate();
        pets.autoSetLvStatus = true;
        pets.maxLevel = 30;
        // The lower and upper ends of the companion's values, such as 80 and 900 health, with
        // maxLevel as the upper limit. The pet template sets no numbers itself, so balancing is
        // done here.
        pets.minStatus = new StatusParam { atk = 7, def = 2, matk = 5, mdef = 2, maxHealth = 80, maxMana = 40 };
        pets.maxStatus = new StatusParam { atk = 90, def = 30, matk = 60, mdef = 30, maxHealth = 900, maxMana = 400 };
        var skill = hero.AddComponent<SummonSkill>();
        skill.summonObject = summon; skill.cooldown = 4f;
        hero.AddComponent<QuarterControls>();

        // The look-and-press trigger looks out from the chest.
        var eyes = Node(hero, "CheckRay", new Vector3(0, 1.2f, 0));
        var look = eyes.AddComponent<PlayerActivateEvent>();
        look.textStyle = new GUIStyle { FontSize = 22, FontStyle = FontStyle.Bold, Alignment = TextAnchor.MiddleCenter, TextColor = Color.Hex(0xFFE6A8) };
        // The warden's collider is 2.2 high, so a level look from chest height, 1.2, meets it. The
        // hero must come within 1.8 to be offered the talk.
        look.checkDistance = 1.8f;
        return hero;
    }

    private static GameObject PetTemplate()
    {
        var fox = Fox(template: true);
        fox.Name = "Companion";
        // Only name, model and fading effect are set; health and attack come from the ranges in
        // HeroTemplate.
        var s = fox.AddComponent<StatusC>();
        s.characterName = "Companion";
        s.mainModel = fox;
        s.Death_partical = Effect("FoxFade", Spirit, 0.8f, 0.7f, 40);
        var ally = fox.AddComponent<AllyAi>();
        ally.FollowDistance = 2.5f; ally.DetectRange = 12f; ally.AttackRange = 1.8f; ally.AttackInterval = 0.8f; ally.MoveSpeed = 7f;
        return fox;
    }

    private static GameObject Aura(string name, Color c)
    {
        // Unlike Effect, this gets no burst and no timed removal, because it lasts as long as the
        // ailment; whoever shows it must also take it away. Around 14 particles are alive at a
        // time, below the cap of 40.
        var t = GameObject.CreateTemplate(name);
        var ps = t.AddComponent<ParticleSystem>();
        ps.RatePerSecond = 18f; ps.StartLifetime = 0.8f; ps.StartSpeed = 1.2f; ps.StartSize = 0.25f; ps.Spread = 0.5f; ps.Gravity = -1.5f;
        ps.StartColor = c; ps.EndColor = c.WithAlpha(0f); ps.MaxParticles = 40;
        return t;
    }

    private static GameObject Halo(string name, Color c)
    {
        var t = GameObject.CreateTemplate(name);
        var ring = Node(t, "Ring", new Vector3(0, 2.25f, 0));
        for (int k = 0; k < 5; k++)
        {
            // Five stars spaced by a fifth of a full turn, 72 degrees, on a circle of radius 0.45
            // above the head. The spin sits on the ring, so the stars circle together.
            float a = k * MathF.Tau / 5;
            Part(ring, "Star", PrimitiveType.Sphere, new Vector3(MathF.Sin(a) * 0.45f, 0, MathF.Cos(a) * 0.45f), new Vector3(0.16f, 0.16f, 0.16f), Glow(c, 2.5f));
        }
        ring.AddComponent<PickupSpin>();
        return t;
    }

    private static GameObject Cocoon()
    {
        var t = GameObject.CreateTemplate("WebCocoon");
        var silk = Mat(new Color(0.95f, 0.95f, 0.95f, 0.6f), Color.Hex(0x404040), transparent: true);
        // Strands rise from 0.4 to 1.8 in steps of 0.35, and k * 9 - 18 tilts them from -18 to 18
        // degrees, so they cross like wound thread instead of lying parallel.
        for (int k = 0; k < 5; k++)
            Part(t, "Strand", PrimitiveType.Cylinder, new Vector3(0, 0.4f + k * 0.35f, 0), new Vector3(0.9f, 0.04f, 0.9f), silk, new Vector3(k * 9f - 18f, k * 40f, 0));
        return t;
    }

    // ---- the gate home, the warden and her talk ----

    private static void BuildGateHome(QuarterWorld world)
    {
        var root = new GameObject("GateHomeRoot");
        var gate = GateArch(root, GateHomeName, Color.Hex(0x6AE0FF), out var sheet);
        gate.Transform.Position = GateAt;
        // The portal wakes when the warden has opened the way: until then the arch stands dark.
        var portal = new GameObject("GatePortal");
        portal.Transform.SetParent(gate.Transform, false);
        // The sheet moves from the arch to the portal and keeps its world place. Sheet, trigger
        // and teleporter then share one parent, and switching that parent opens or closes the gate
        // as a whole.
        sheet.Transform.SetParent(portal.Transform, true);
        var trigger = portal.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f, 3.8f, 1.6f); trigger.Center = new Vector3(0, 1.9f, 0.3f); trigger.IsTrigger = true;
        var tp = portal.AddComponent<TeleporterC>();
        tp.teleportToMap = SceneNames.GameScene;
        tp.spawnPointName = "CityGate";
        // Read once while building, so a gate that was already opened is lit from the first frame.
        portal.SetActive(QuarterFlow.GateOpen);
        // The watcher needs an object of its own: a component on the portal would not be updated
        // while the portal is inactive, and so could never enable it.
        var opener = new GameObject("GateCondition");
        var cond = opener.AddComponent<GlobalConditionC>();
        // The variable and value that the warden's talk sets. With keepUpdate the check goes on
        // after the first look, so the gate can open in the middle of play.
        cond.eventId = QuarterFlow.GateEvent; cond.conditionValue = 1;
        cond.targetObject = portal; cond.eventAction = EvAction.Enable; cond.keepUpdate = true;
        world.GateHome = gate;
        world.GatePortal = portal;
    }

    private static void BuildWarden(QuarterWorld world, Hud hud)
    {
        var warden = Warden();
        warden.Name = WardenName;
        warden.Tag = Tags.TriggerEvent;
        // Figures are built facing +Z and the hero arrives from the south, so half a turn makes
        // her face the newcomer.
        warden.Transform.SetPositionAndRotation(WardenAt, Quat.Euler(0, 180, 0));
        var body = warden.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.9f, 2.2f, 0.9f); body.Center = new Vector3(0, 1.1f, 0);
        var actor = warden.AddComponent<MovingLookingEvent>();
        actor.moveSpeed = 3.2f; actor.lookSpeed = 4f; actor.lockYAngle = true; actor.stopWhenReach = true; actor.reachDistance = 0.15f;
        var trigger = warden.AddComponent<EventTrigger>();

        var bell = new GameObject("BellPost");
        // The post stands 1.2 behind the warden's stopping point and its arm reaches back towards
        // it, so the bell hangs only 0.3 away from where she ends up.
        bell.Transform.Position = BellAt + new Vector3(0, 0, 1.2f);
        Part(bell, "Post", PrimitiveType.Cube, new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3f, 0.3f), Mat(Color.Hex(0x5A3E28)));
        Part(bell, "Arm", PrimitiveType.Cube, new Vector3(0, 2.9f, -0.5f), new Vector3(0.2f, 0.2f, 1.2f), Mat(Color.Hex(0x5A3E28)));
        Part(bell, "Bell", PrimitiveType.Sphere, new Vector3(0, 2.5f, -0.9f), new Vector3(0.5f, 0.6f, 0.5f), Mat(Color.Hex(0xC9A54A), Color.Hex(0x3A2A08)));
        var gateLook = new GameObject("GateLook");
        gateLook.Transform.Position = GateAt;
        // The hero is spawned later, so there is no transform to aim at yet. This marker stands in
        // as the target of her last turn, and FollowHero keeps it with the hero.
        var heroLook = new GameObject("HeroLook");
        heroLook.AddComponent<FollowHero>();

        var talk = warden.AddComponent<EventSequence>();
        talk.dialogueBox = hud.DialogueBox;
        talk.dialogueText = hud.DialogueText.GameObject;
        talk.speakerLabel = hud.Speaker;
        // The introduction plays a single time; a later talk goes to the second sequence below.
        talk.runOnce = true;
        const string name = "WARDEN ILSE";
        // The list is played in the order in which steps are added: talk, walk to the bell, turn
        // to the gate, pause, open it, turn back, talk again. The text relies on this order.
        talk.steps.Add(new EventStep
        {
            kind = EventStepKind.Dialogue, speaker = name,
            pages = new[]
            {
                "Another one through the gate... Welcome to the old quarter. It has been overrun since the lamps went out.",
                "Spiders poison and web you, the ghouls hit hard enough to stun, and the spark casters' bolts silence you. Their bolts stop at stone: keep a wall between you.",
                "You'll want a way home. Wait here, I'll ring the gate awake.",
            },
        });
        talk.steps.Add(new EventStep { kind = EventStepKind.Walk, actor = warden, destination = BellAt });
        talk.steps.Add(new EventStep { kind = EventStepKind.Turn, actor = warden, target = gateLook.Transform });
        talk.steps.Add(new EventStep { kind = EventStepKind.Wait, seconds = 0.8f });
        // The turning point of the scene: this value enables both the portal and the chest. It
        // comes after the turn and the pause, so that she faces the arch when it lights up, and
        // before the page that speaks of it.
        talk.steps.Add(new EventStep { kind = EventStepKind.SetEventVar, eventVarId = QuarterFlow.GateEvent, value = 1 });
        talk.steps.Add(new EventStep { kind = EventStepKind.Turn, actor = warden, target = heroLook.Transform });
        talk.steps.Add(new EventStep
        {
            kind = EventStepKind.Dialogue, speaker = name,
            pages = new[]
            {
                "There: the arch by the south wall hums again. Step through it when you want the city.",
                "Take the shrine's blessing in the east, mind the burning ground, and press 1 to call your companion. It grows with you.",
            },
        });
        // The short reply for later visits. It is not marked runOnce, so it can be heard again and
        // again.
        var later = warden.AddComponent<EventSequence>();
        later.dialogueBox = hud.DialogueBox; later.dialogueText = hud.DialogueText.GameObject; later.speakerLabel = hud.Speaker;
        later.steps.Add(new EventStep { kind = EventStepKind.Dialogue, speaker = name, pages = new[] { "The gate is open. Every monster you put down makes you stronger, and your companion with you." } });
        trigger.eventSequence = talk;
        trigger.afterwards = later;
        world.Warden = warden;
        world.Talk = talk;
    }

    /// <summary>The warden's thanks: a chest of experience that appears by the bell once the gate is open.</summary>
    private static void BuildReward()
    {
        // Built as a template, so the chest is absent from the scene until the condition below
        // brings it in.
        var chest = GameObject.CreateTemplate("RewardChest");
        var wood = Mat(Color.Hex(0x6B4A2E));
        Part(chest, "Box", PrimitiveType.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.1f, 0.7f, 0.7f), wood);
        Part(chest, "Lid", PrimitiveType.Cube, new Vector3(0, 0.78f, -0.2f), new Vector3(1.15f, 0.12f, 0.75f), wood, new Vector3(-35, 0, 0));
        Part(chest, "Gold", PrimitiveType.Sphere, new Vector3(0, 0.72f, 0), new Vector3(0.8f, 0.25f, 0.45f), Glow(Color.Hex(0xFFD23F), 2f));
        chest.AddComponent<GainEXPC>().expGain = 60;
        var spawn = new GameObject("RewardCondition");
        // Beside the bell at (7.1, 0, -9), a short step from where the warden stops, so the reward
        // appears in view of the talk.
        spawn.Transform.Position = BellAt + new Vector3(1.6f, 0, 0);
        var cond = spawn.AddComponent<GlobalConditionC>();
        cond.eventId = QuarterFlow.GateEvent; cond.conditionValue = 1; cond.targetObject = chest; cond.keepUpdate = true;
        // The method is named through nameof, so renaming Announce keeps the string right. The
        // chest must carry RewardNotice, added next, for the message to be answered.
        cond.sendMsgTo = nameof(RewardNotice.Announce);
        chest.AddComponent<RewardNotice>();
    }

    // ---- the screen ----

    public sealed class Hud
    {
        /// <summary>
        /// Marked null! because BuildHud assigns all of these fields before it returns; get a Hud
        /// from there and do not create an empty one.
        /// </summary>
        public GameObject Canvas = null!, DialogueBox = null!, PausePanel = null!, FallenPanel = null!;
        public Text DialogueText = null!, Speaker = null!, Hint = null!;
    }

    /// <summary>The help card's lines: the keys, a bar, then what they do.</summary>
    public static readonly string[] HelpLines =
    {
        "W A S D, arrows|walk (Shift runs)",
        "Q / E, right mouse|turn the view",
        "F, left click|strike",
        "1|call your companion",
        "E|talk, check",
        "Return, E, Space|next page",
        "H|hide or show this help",
        "Escape, P|pause",
        "",
        "The shrine in the east blesses you;",
        "the embers burn. The arch by the",
        "south wall leads home.",
    };

    private static Hud BuildHud(int heroIndex)
    {
        var hud = new Hud();
        var canvas = UiKit.Canvas("QuarterCanvas", 5);
        hud.Canvas = canvas;
        // Below the top banner's place.
        hud.Hint = UiKit.Label(canvas, "Hint", "", Anchor.Top, 0, 74, 900, 30, 20, Palette.Gold, bold: true);
        hud.Hint.Shadow = new Color(0, 0, 0, 0.85f);

        // The dialogue box across the bottom: the speaker, the typed page, what to press.
        // Left of the help card, so the two never overlap.
        var box = UiKit.Panel(canvas, "DialogueBox", Anchor.Bottom, -160, -110, 860, 170, Color.Hex(0x15233D, 0.93f));
        hud.Speaker = UiKit.Label(box, "Speaker", "", Anchor.TopLeft, 130, 24, 240, 30, 22, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
        hud.DialogueText = UiKit.Label(box, "DialogueText", "", Anchor.TopLeft, 430, 95, 820, 100, 21, Palette.Text, TextAnchor.UpperLeft);
        // Sits on the text object itself, which is why the conversations are given that GameObject
        // and not only the Text.
        hud.DialogueText.GameObject.AddComponent<AnimateText>();
        UiKit.Label(box, "Next", "Return / E: go on", Anchor.BottomRight, -110, -18, 200, 24, 15, Palette.TextDim, TextAnchor.MiddleRight);
        // Hidden until a conversation uses it; the sequences hold the reference, so nothing has to
        // find the inactive box by name.
        box.SetActive(false);
        hud.DialogueBox = box;

        // Created before the dialogs because their buttons are bound to its methods as they are
        // made.
        var flow = canvas.AddComponent<QuarterFlow>();
        flow.Hint = hud.Hint;
        hud.PausePanel = UiKit.Dialog(canvas, "QuarterPause", 460, 400, out var pbox);
        UiKit.Label(pbox, "Title", "PAUSED", Anchor.Top, 0, 50, 400, 50, 36, Palette.Text, bold: true);
        UiKit.Button(pbox, "QuarterResume", "RESUME", Anchor.Top, 0, 130, 300, 62, flow.Resume, ButtonStyle.Success, 26);
        UiKit.Button(pbox, "QuarterToCity", "BACK TO THE CITY", Anchor.Top, 0, 210, 300, 62, flow.BackToCity, ButtonStyle.Secondary, 22);
        UiKit.Button(pbox, "QuarterHome", "MAIN MENU", Anchor.Top, 0, 290, 300, 62, flow.MainMenu, ButtonStyle.Muted, 22);
        hud.FallenPanel = UiKit.Dialog(canvas, "QuarterFallen", 520, 200, out var fbox);
        UiKit.Label(fbox, "Title", "YOU FELL", Anchor.Top, 0, 60, 460, 50, 40, Palette.Danger, bold: true);
        UiKit.Label(fbox, "Again", "The warden drags you back to the gate...", Anchor.Top, 0, 130, 460, 30, 20, Palette.TextDim);
        // The other half of the wiring: the panels exist only now, so flow has no panel to show
        // until these two lines have run.
        flow.PausePanel = hud.PausePanel;
        flow.FallenPanel = hud.FallenPanel;

        var gui = new GameObject("QuarterGui");
        var bar = gui.AddComponent<HealthBarC>();
        // The emblem is painted in the chosen hero's glow colour, so the frame is made anew for
        // each build and cannot be shared between heroes.
        bar.maxHpBar = StatusFrame(HeroModels.Heroes[heroIndex].Glow);
        bar.hpBar = Bar(Color.Hex(0xFF6B5A), Color.Hex(0xB0201A));
        bar.mpBar = Bar(Color.Hex(0x6AB8FF), Color.Hex(0x1E4FB0));
        bar.expBar = Bar(Color.Hex(0xFFE27A), Color.Hex(0xC98A10));
        bar.textStyle = new GUIStyle { FontSize = 24, FontStyle = FontStyle.Bold, Alignment = TextAnchor.MiddleCenter, TextColor = Color.Hex(0xFFD23F) };
        bar.hpTextStyle = new GUIStyle { FontSize = 14, FontStyle = FontStyle.Bold, Alignment = TextAnchor.MiddleCenter, TextColor = Color.White };
        gui.AddComponent<StatusStrip>();
        var tip = gui.AddComponent<ShowTip>();
        // Rim width 1 on a 32 pixel square leaves a 30 by 30 field of dark fill.
        tip.tip = Panel(32, 32, new Color(0.05f, 0.07f, 0.12f, 0.86f), Color.Hex(0xC9A54A), 1);
        var card = gui.AddComponent<HelpCard>();
        // The card is given the ShowTip made just above, and both sit on the same object, so the
        // help text and its background belong together.
        card.Tip = tip;
        card.Lines = HelpLines;
        return hud;
    }
}
