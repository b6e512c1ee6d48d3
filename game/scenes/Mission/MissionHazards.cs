/*
 * Turns a mission number into a hazard plan and builds that plan out of primitive shapes and
 * components. The plans are worked out once into a list, and Place looks up the played mission's
 * plan, makes the objects the guns share, then hands over to PlaceMission. That method builds the
 * ball and missile templates first, since the guns need them, then picks spots with Rooftop,
 * Sidewalk and the scene's road helpers and calls one builder for each kind of piece. One seeded
 * random source runs through the spot picking, so the order of the calls is part of the layout.
 * The pieces hang under a "Hazards" node of the mission, and the guns and the held spawners are
 * handed to an ArmWithControls component there.
 */
using System.Numerics;
using Platform;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>What one mission holds of the city's hazards and moving parts.</summary>
public sealed record HazardPlan(int Number, int Cannons, int Launchers, int Spawners, int Towers, int Watchers,
    bool Turbine, bool Soccer, bool Canal, bool Night, bool Arcade, string News)
{
    /// <summary>Damage of one cannonball and of one missile, in hit points.</summary>
    public int BallDamage => 3 + Number / 7;
    /// <summary>
    /// Whole-number division, so damage rises in steps of seven missions: missions 8 to 13 give 4 +
    /// 1 = 5 and 14 to 20 give 4 + 2 = 6. A missile thus costs one point more than the same
    /// mission's cannonball.
    /// </summary>
    public int MissileDamage => 4 + Number / 7;
    /// <summary>
    /// Shrinks by 0.15 for each mission down to a floor of 4.5: mission 8 gets 7 - 1.2 = 5.8,
    /// mission 16 gets 4.6, and from mission 17 on (7 - 2.55 = 4.45) the floor holds.
    /// </summary>
    public float LauncherInterval => MathF.Max(4.5f, 7f - Number * 0.15f);
}

/// <summary>The hazards of the twenty missions and where they stand: cannons and launchers near the start, guard towers
/// and security cameras that follow the hero, spawners around him, a canal that takes enemies, a park with the wind
/// turbine and the soccer pitch, an arcade cabinet, and props that float, spin and light in every mission.</summary>
public static class MissionHazards
{
    /// <summary>
    /// ToArray runs Make once for each mission, so later look-ups share the same immutable plans.
    /// Mission n sits at index n - 1.
    /// </summary>
    public static readonly IReadOnlyList<HazardPlan> All = Enumerable.Range(1, MissionPlans.Count).Select(Make).ToArray();

    /// <summary>
    /// Mission numbers count from 1. A number outside the list is pulled to the nearest end, so 0
    /// gives the first plan and no number throws.
    /// </summary>
    public static HazardPlan Of(int n) => All[Math.Clamp(n, 1, All.Count) - 1];

    /// <summary>
    /// The thresholds below and the news texts state the same facts twice: the text for mission 5
    /// announces the first cannon, 8 the first launcher, 9 the first spawner. Move a threshold and
    /// its text has to move with it.
    /// </summary>
    private static HazardPlan Make(int n)
    {
        // Missions 5 to 9 have one cannon, 10 to 13 two, and 14 onwards three.
        int cannons = n < 5 ? 0 : n < 10 ? 1 : n < 14 ? 2 : 3;
        // Missions 8 to 12 have one launcher, later ones two.
        int launchers = n < 8 ? 0 : n < 13 ? 1 : 2;
        // Missions 9 to 18 have one spawner, later ones two.
        int spawners = n < 9 ? 0 : n < 19 ? 1 : 2;
        // Whole-number division adds a tower every eighth mission: 4 to 7 have one, 8 to 15 have 1
        // + 1 = 2, and 16 to 23 have three.
        int towers = n < 4 ? 0 : 1 + n / 8;
        // Missions 1 to 10 each bring something new and have a fixed text. From 11 on the line is
        // put together from the counts above, so mission 11 reads "Watch out: 2 cannons, 1 missile
        // launcher and 1 raider spawner."
        string news = n switch
        {
            1 => "New: security cameras turn to watch you. They only look.",
            2 => "New: a wind turbine in the park. Shoot or touch its lever to start it; its wind blows crates and barrels away.",
            3 => "New: a soccer pitch in the park. Run into the ball or shoot it to score a goal.",
            4 => "New: guard towers turn their guns to follow you.",
            5 => "New: a cannon. It warns when you come near, then fires every 2 s. Keep moving and it misses.",
            6 => "New: a canal across the street. Raiders that fall in are finished, and they count.",
            7 => "New: night falls. The street lights show the way.",
            8 => "New: a missile launcher. Its missiles home in on you: turn hard, outrun them or shoot them down.",
            9 => "New: raiders keep coming around you. Each one that falls counts.",
            10 => "New: an arcade cabinet on the street. Walk up to it for a round of Missile Run.",
            _ => $"Watch out: {Count(cannons, "cannon")}, {Count(launchers, "missile launcher")} and {Count(spawners, "raider spawner")}.",
        };
        // Mission 1 gets a third camera because cameras are its news. Turbine, pitch and cabinet
        // stay in every mission after the one that brings them, while the canal and the night
        // belong to two missions each.
        return new HazardPlan(n, cannons, launchers, spawners, towers, n == 1 ? 3 : 2,
            Turbine: n >= 2, Soccer: n >= 3, Canal: n == 6 || n == 8, Night: n == 7 || n == 17, Arcade: n >= 10, News: news);
    }

    /// <summary>
    /// Adds an "s" for every count but one, so it suits only words with a regular plural. The
    /// invariant culture keeps the digits the same on every machine.
    /// </summary>
    private static string Count(int k, string what) => k == 1 ? $"1 {what}" : $"{k.ToString(System.Globalization.CultureInfo.InvariantCulture)} {what}s";

    /// <summary>Places the played mission's hazards under its set-up object; called once the heroes and missions exist.</summary>
    public static void Place(MissionWorld world, CityLayout layout, IReadOnlyList<Transform> starts, MissionScene.Templates t,
        EffectTemplates fx, MissionHud hud, GameObject heroCam, GameObject carCam)
    {
        // The sky goes back to the city's own unless a mission's lighting prop changes it.
        RenderSettings.Current.Skybox = null;
        // The point sits 16 behind the hero in the hero's own frame, so it turns with him. The
        // look-up first keeps a hero who already has one from getting a second.
        foreach (var h in world.Heroes)
            if (h.Transform.Find("Enemy_Point") == null) Node(h, "Enemy_Point", new Vector3(0, 0, -16));

        // One shared target: the cannon sights, the tower rigs and the arming component are all
        // given this object and not a hero, so they need no change when another hero is played.
        var point = new GameObject("HazardTarget");
        point.AddComponent<PlayerPoint>();
        var follow = new GameObject("CameraFollowPoint");
        var sp = follow.AddComponent<spawner>();
        sp.p_cam = heroCam; sp.C_cam = carCam;

        // Built for every mission, even one with no cabinet; the cabinets add themselves to it
        // later.
        var arcade = ArcadePanel.Build();
        int n = world.Mission;
        // A mission number outside the list places no hazards, though the shared objects above
        // still exist. The starts list has to be in mission order and reach at least to this
        // mission, as it is indexed the same way.
        if (n >= 1 && n <= world.Missions.Length)
            PlaceMission(Of(n), MissionPlans.Of(n)!, world, world.Missions[n - 1], layout, starts[n - 1], t, fx, hud, point, arcade);
    }

    /// <summary>
    /// The steps that draw from the random source come in a fixed order: cannons, launchers,
    /// towers, cameras, cabinet, props. A new draw in the middle moves everything placed after it,
    /// so add new pieces at the end if the present layouts are to stay.
    /// </summary>
    private static void PlaceMission(HazardPlan h, MissionPlan plan, MissionWorld world, GameObject mission, CityLayout layout, Transform start,
        MissionScene.Templates t, EffectTemplates fx, MissionHud hud, GameObject target, ArcadePanel arcade)
    {
        // Each mission hits as hard as its own plan says, so each has its own ball and missile.
        var ball = h.Cannons > 0 ? CannonBall(fx, h.BallDamage) : null!;
        // Null when the plan has no launchers. That holds up only because each later use, the
        // warming and the launcher loop, depends on the same count; a new use needs the same
        // guard.
        var missile = h.Launchers > 0 ? Missile(fx, h.MissileDamage) : null!;
        // Pooled, with copies made ahead over the first frames.
        var warmer = world.GetComponent<PoolWarmer>()!;
        // The world object must already carry a PoolWarmer when this runs, since its absence is
        // not checked for.
        if (h.Cannons > 0) warmer.Add(ball, 10);
        if (h.Launchers > 0) warmer.Add(missile, 5);
        // Seeded by mission number, so a mission replayed in the same city gets its hazards in the
        // same places, while two missions differ.
        var rng = new Rng(5000 + h.Number);
        // Hung under the mission object, so the hazards are shown, hidden and destroyed together
        // with it.
        var root = Node(mission, "Hazards", Vector3.Zero);
        var held = Node(root, "Held", Vector3.Zero);
        // Switched off before anything is put in it, so the spawners added further down do not
        // start running as they are built. The arming component receives this node in its Held
        // list.
        held.SetActive(false);
        var arm = root.AddComponent<ArmWithControls>();
        arm.Controls = hud.Controls;
        arm.Target = target;
        arm.Held = new[] { held };
        var s = start.Position;
        // Flattened but not brought back to length one, so the distances built on it, such as 20
        // to a cannon or 11 to the canal, are exact only for a level start.
        var ahead = start.Forward with { Y = 0 };

        // Two guns never share a roof corner.
        var roofs = new List<Vector3>();
        var cannons = new List<ProximityCannon>();
        // An odd cannon that finds no free roof drops into the same street search as an even one,
        // so the plan's number of cannons is built either way.
        for (int k = 0; k < h.Cannons; k++)
        {
            // Even ones on a plaza of the start's own street, ahead then behind; odd ones on a roof nearby.
            var p = k % 2 == 1 ? Rooftop(s, 16f, 28f, rng, roofs) : null;
            bool roof = p != null;
            if (p == null)
            {
                // Ahead, to the side, behind, to the other side in turn; where the street ends at the city's edge, the
                // opposite way, then the cross street.
                var side = new Vector3(ahead.Z, 0, -ahead.X);
                var dirs = new[] { ahead, side, -ahead, -side };
                // Each cannon tries its own direction, the opposite one, then the other two: the
                // first tries ahead, behind, right, left, and the third behind, ahead, left,
                // right. A spot is 20 along the direction and 3.5 to its right, so facing +Z gives
                // (3.5, 0, 20) from the start. The cast to a nullable vector matters: without it,
                // "none found" would come back as the world's origin, and the random road point
                // would not be used.
                p = new[] { dirs[k % 4], dirs[(k + 2) % 4], dirs[(k + 1) % 4], dirs[(k + 3) % 4] }
                    .Select(d => s + d * 20f + new Vector3(d.Z, 0, -d.X) * 3.5f)
                    .Where(q => layout.IsOnRoad(q) && !layout.IsBlocked(q))
                    .Cast<Vector3?>().FirstOrDefault() ?? MissionScene.RoadPointAround(layout, s, 14f, 26f, rng);
            }
            cannons.Add(Cannon(root, p.Value, roof, ball, h, target));
        }
        // Handed over only now because the array is a copy; a cannon added to the list after this
        // line would not reach the arming component.
        arm.Cannons = cannons.ToArray();

        var launchers = new List<MissileLauncher>();
        for (int k = 0; k < h.Launchers; k++)
        {
            // Shares the list of taken roofs with the cannons, so launchers keep clear of them
            // too. With no roof free, the launcher stands on the road in nearly the same distance
            // band.
            var p = Rooftop(s, 20f, 36f, rng, roofs) ?? MissionScene.RoadPointAround(layout, s, 22f, 36f, rng);
            launchers.Add(Launcher(root, p, missile, h));
        }
        arm.Launchers = launchers.ToArray();

        if (h.Spawners > 0)
        {
            var kinds = new[] { EnemyKind.Runner, EnemyKind.Rifleman, EnemyKind.Brute };
            // Kept outside the mission, so the set-up holds only the raiders it starts with.
            var templates = new GameObject("SpawnerTemplates" + h.Number);
            // The raiders below serve only as patterns to copy. Under an inactive parent they
            // neither act nor show.
            templates.SetActive(false);
            // Reinforcements are the city's rank and file: as tough and quick as the first mission's raiders.
            var rank = plan with { Toughness = 1f, Aggression = 1f };
            // BuildEnemy hands nothing back, so the new raider is picked up as the last child of
            // the templates node; this relies on it adding exactly that child last. ToArray is
            // needed as well, because a lazy sequence would build the raiders again each time it
            // was walked.
            var made = kinds.Select(k =>
            {
                MissionScene.BuildEnemy(k, rank, templates, layout, s, s, t, fx, hud);
                return templates.Transform.GetChild(templates.Transform.ChildCount - 1).GameObject;
            }).ToArray();
            // A spawner replaces its raider in the frame the old one goes, so each may hold two of a kind for a moment.
            foreach (var m in made) warmer.Add(m, 2 * h.Spawners);
            // The spawners share one array of patterns, so a change to a pattern shows in what
            // each of them makes. They go under the held node, which is still off here.
            for (int k = 0; k < h.Spawners; k++)
            {
                var go = Node(held, "EnemySpawner" + (k + 1), Vector3.Zero);
                var inst = go.AddComponent<EnemyInst>();
                inst.Enemyprefeb = made;
                inst.GamePlayers = world.Heroes;
                inst.First_Prefeb_Iteration = 2;
            }
        }

        // Towers and cameras stand on the sidewalks, out of the way of anyone walking the streets.
        for (int k = 0; k < h.Towers; k++) Tower(root, Sidewalk(layout, s, 16f, 40f, rng), target);
        for (int k = 0; k < h.Watchers; k++) Watcher(root, Sidewalk(layout, s, 6f, 24f, rng));
        if (h.Canal) Canal(root, layout, s, ahead);
        if (h.Turbine || h.Soccer) Park(root, layout, s, h);
        // Searched around a point 6 ahead of the start and not the start itself, so the hero tends
        // to meet the cabinet on his way.
        if (h.Arcade) Cabinet(root, Sidewalk(layout, s + ahead * 6f, 3f, 10f, rng), hud, arcade);
        Props(root, layout, s, rng, h.Night);
    }

    // ---- where things stand ----

    /// <summary>The top of a building near a point, on its corner nearest the point, or null when none is low enough
    /// for a gun on it to see the street.</summary>
    private static Vector3? Rooftop(Vector3 around, float minR, float maxR, Rng rng, List<Vector3> taken)
    {
        // Collects every roof that fits before choosing, so the pick depends on the random source
        // and not simply on which building comes first.
        var roofs = new List<Vector3>();
        foreach (var w in GameObject.FindGameObjectsWithTag(Tags.Wall))
        {
            if (w.GetComponent<BoxCollider>() is not { } box) continue;
            var b = box.Bounds;
            // The top has to be between 6 and 24 high, and the roof at least 5 wide each way. The
            // width also protects the next line: with 1.5 taken off both sides at least 2 is left,
            // whereas a roof under 3 would put the lower limit above the upper one and make Clamp
            // throw.
            if (b.Max.Y < 6f || b.Max.Y > 24f || b.Size.X < 5f || b.Size.Z < 5f) continue;
            // Clamping the point to the roof, drawn in by 1.5, gives the roof's nearest spot. A
            // roof from 10 to 20 on both axes seen from (0, 0) gives (11.5, 11.5), about 16.3
            // away. A point level with the building's side gives a spot along the edge and not a
            // corner.
            var corner = new Vector3(Math.Clamp(around.X, b.Min.X + 1.5f, b.Max.X - 1.5f), b.Max.Y, Math.Clamp(around.Z, b.Min.Z + 1.5f, b.Max.Z - 1.5f));
            // Measured flat, so a tall building is not counted as farther away than a low one.
            float d = Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(around.X, around.Z));
            if (d >= minR && d <= maxR && taken.All(q => Vector3.Distance(q, corner) > 6f)) roofs.Add(corner);
        }
        if (roofs.Count == 0) return null;
        var pick = roofs[rng.Range(0, roofs.Count)];
        // Noted here and not by the caller, so the next search in the same mission already keeps
        // more than 6 away from it.
        taken.Add(pick);
        return pick;
    }

    /// <summary>
    /// Draws a random angle and distance until a spot is inside the city, off the road and clear of
    /// buildings. Each failed try uses up two random numbers, so a change to the city's layout also
    /// shifts the pieces placed later.
    /// </summary>
    private static Vector3 Sidewalk(CityLayout layout, Vector3 around, float minR, float maxR, Rng rng)
    {
        for (int tries = 0; tries < 200; tries++)
        {
            float a = rng.Range(0f, MathF.Tau), r = rng.Range(minR, maxR);
            var p = around + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            if (layout.InBounds(p) && !layout.IsOnRoad(p) && !layout.IsBlocked(p)) return p with { Y = layout.GroundHeight(p) };
        }
        // Reached when 200 tries find nothing. The caller's distance band is not passed on, so a
        // spot from here may lie outside it.
        return MissionScene.FreePointNear(layout, around, 6f, rng);
    }

    // ---- the pieces ----

    private static GameObject CannonBall(EffectTemplates fx, int damage)
    {
        var b = GameObject.CreateTemplate("CannonBall");
        Part(b, "Iron", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), Mat(Color.Hex(0x24262B), Color.Hex(0x502010)));
        b.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = b.AddComponent<Rigidbody>();
        body.Mass = 4f;
        // The blast zone is a wider trigger around the solid ball, 0.55 against 0.25, so a near
        // miss can still count as contact while the solid ball goes on bouncing.
        var zone = Node(b, "Blast", Vector3.Zero).AddComponent<SphereCollider>();
        zone.Radius = 0.55f; zone.IsTrigger = true;
        var hit = b.AddComponent<HazardHit>();
        hit.Burst = fx.MuzzleFlash; hit.Damage = damage; hit.MinSpeed = 60f;
        return b;
    }

    private static GameObject Missile(EffectTemplates fx, int damage)
    {
        // The shapes are laid along the z axis with the nose at +0.6 and the flame at -0.6, so the
        // missile's forward is its flight direction. Cylinders stand upright by default, hence the
        // turn of 90 degrees about x.
        var m = GameObject.CreateTemplate("HomingMissile");
        var white = Mat(Color.Hex(0xE8E8E8));
        Part(m, "Body", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.28f, 0.5f, 0.28f), white, new Vector3(90, 0, 0));
        Part(m, "Nose", PrimitiveType.Cone, new Vector3(0, 0, 0.6f), new Vector3(0.28f, 0.3f, 0.28f), Glow(Color.Hex(0xFF3B2E), 1.2f), new Vector3(90, 0, 0));
        Part(m, "Flame", PrimitiveType.Sphere, new Vector3(0, 0, -0.6f), new Vector3(0.3f, 0.3f, 0.5f), Glow(Color.Hex(0xFFB020), 2.5f));
        var body = m.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var c = m.AddComponent<SphereCollider>();
        // The missile's one collider is a trigger, so it pushes nothing and is not stopped by a
        // wall; that is why it is told to end on walls, which the cannonball is not.
        c.Radius = 0.45f; c.IsTrigger = true;
        var sm = m.AddComponent<SmartMissile3D>();
        sm.m_targetTag = Tags.Player;
        sm.m_searchRange = 45f;
        sm.m_searchAngle = 120;
        sm.m_guidanceIntensity = 0.55f;
        sm.m_lifeTime = 7f;
        var hit = m.AddComponent<HazardHit>();
        hit.Burst = fx.MissileBurst; hit.EndsOnWall = true; hit.Damage = damage;
        m.AddComponent<ShotDown>();
        return m;
    }

    private static AudioSource Voice(GameObject go, string clip, float length, float volume)
    {
        // Each call adds one more source, so an object can carry several sounds that do not cut
        // each other off. They stay silent until some code plays them.
        var a = go.AddComponent<AudioSource>();
        a.Clip = new AudioClip(clip, length);
        a.PlayOnAwake = false;
        a.Volume = volume;
        a.SpatialBlend = 1f;
        return a;
    }

    private static ProximityCannon Cannon(GameObject root, Vector3 p, bool onRoof, GameObject ball, HazardPlan h, GameObject target)
    {
        var go = Node(root, "Cannon", p);
        var steel = Mat(Color.Hex(0x3B4048));
        var dark = Mat(Color.Hex(0x1C1E22));
        var red = Glow(Color.Hex(0xFF4020), 1.5f);
        // The plinth is low on a roof, which gives height already, and tall on the street, where
        // the barrel's axis comes to 1.4 + 0.9 = 2.3 above the ground.
        float base_ = onRoof ? 0.4f : 1.4f;
        Part(go, "Plinth", PrimitiveType.Cube, new Vector3(0, base_ / 2, 0), new Vector3(2.2f, base_, 2.2f), Mat(Color.Hex(0x8A8478)));
        // The nodes are nested so that each turn carries what hangs on it: turning the shaft
        // swings the whole gun, tilting the head moves only barrel and muzzle.
        var shaft = Node(go, ObjectNames.Shaft, new Vector3(0, base_, 0));
        Part(shaft, "Turntable", PrimitiveType.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(1.8f, 0.15f, 1.8f), steel);
        Part(shaft, "Cheek", PrimitiveType.Cube, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 0.8f, 1f), steel);
        var head = Node(shaft, ObjectNames.Head, new Vector3(0, 0.9f, 0));
        Part(head, "Barrel", PrimitiveType.Cylinder, new Vector3(0, 0, 0.9f), new Vector3(0.45f, 1.1f, 0.45f), dark, new Vector3(90, 0, 0));
        Part(head, "Breech", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f), dark);
        Part(head, "Band", PrimitiveType.Cylinder, new Vector3(0, 0, 1.9f), new Vector3(0.55f, 0.08f, 0.55f), red, new Vector3(90, 0, 0));
        // The barrel is 2.2 long around 0.9, so it ends at 2.0. At 2.3 a ball of radius 0.25
        // starts just clear of it.
        Node(head, ObjectNames.Spawn, new Vector3(0, 0, 2.3f));
        Voice(go, "warning", 1f, 0.8f);
        Voice(go, "shot", 0.6f, 1f);
        var c = go.AddComponent<ProximityCannon>();
        c.cannonBall = ball;
        c.cannonBallLife = 4f;
        c.range = 40f;
        // A sight on the cannon's side tracks the hero on its own rig.
        Rig(go, new Vector3(0.9f, base_ + 1.3f, 0), target, 0.35f, Glow(Color.Hex(0xFF2A2A), 2f));
        return c;
    }

    private static MissileLauncher Launcher(GameObject root, Vector3 p, GameObject missile, HazardPlan h)
    {
        var go = Node(root, "MissileLauncher", p);
        var olive = Mat(Color.Hex(0x4B5A3A));
        var dark = Mat(Color.Hex(0x22261E));
        Part(go, "Base", PrimitiveType.Cube, new Vector3(0, 0.5f, 0), new Vector3(2.4f, 1f, 2.4f), olive);
        // Only the rack is tilted, and it is for show: the tubes sit at -0.45, -0.15, 0.15 and
        // 0.45 across it.
        var rack = Node(go, "Rack", new Vector3(0, 1.4f, 0), new Vector3(-35, 0, 0));
        for (int i = 0; i < 4; i++)
            Part(rack, "Tube", PrimitiveType.Cylinder, new Vector3(-0.45f + 0.3f * i, 0, 0), new Vector3(0.26f, 0.9f, 0.26f), dark, new Vector3(90, 0, 0));
        Part(rack, "Lamp", PrimitiveType.Sphere, new Vector3(0, 0.35f, -0.6f), new Vector3(0.2f, 0.2f, 0.2f), Glow(Color.Hex(0xFF2020), 2.5f)).AddComponent<RotateObjectC>().rotateY = 200f;
        var l = go.AddComponent<MissileLauncher>();
        l.Missile = missile;
        // Hung on the launcher and not on the tilted rack, so the rack's angle has no effect on
        // the muzzle's direction. At 2.6 it stands above the tubes.
        l.Muzzle = Node(go, "Muzzle", new Vector3(0, 2.6f, 0)).Transform;
        l.Interval = h.LauncherInterval;
        l.Reach = 48f;
        l.Speed = 15f;
        l.MaxInFlight = 2;
        return l;
    }

    /// <summary>A pivot, a yaw node that turns about its z axis (pointed up by the pivot) and one pitch node carrying the
    /// part that aims.</summary>
    private static Turret Rig(GameObject parent, Vector3 at, GameObject target, float size, Material lens)
    {
        var rigGo = Node(parent, "Sight", at);
        var pivot = Node(rigGo, "Pivot", Vector3.Zero, new Vector3(-90, 0, 0));
        var yaw = Node(pivot, "Yaw", Vector3.Zero);
        var pitch = Node(yaw, "Pitch", Vector3.Zero);
        // In the yaw node's frame the world's forward is its -y axis (the pivot turned z up), so the aiming part points there.
        var aim = Node(pitch, "Aim", Vector3.Zero, new Vector3(90, 0, 0));
        // The offsets are scaled against 0.35, the cannon sight's size, so the proportions hold at
        // any size: a tower's 0.6 puts the housing at 0.2 * 0.6 / 0.35, about 0.34.
        Part(aim, "Housing", PrimitiveType.Cube, new Vector3(0, 0, 0.2f * size / 0.35f), new Vector3(size, size, size * 2f), Mat(Color.Hex(0x2A2E36)));
        Part(aim, "Lens", PrimitiveType.Sphere, new Vector3(0, 0, 0.55f * size / 0.35f), new Vector3(size * 0.7f, size * 0.7f, size * 0.3f), lens);
        var rig = rigGo.AddComponent<Turret>();
        // Comes after the child nodes exist and before the settings, so it cannot overwrite them.
        // Tower reads the rig's yaw node straight afterwards, and nothing else here assigns it.
        rig.Reset();
        rig.target = target.Transform;
        rig.yawSpeed = 120f; rig.pitchSpeed = 60f; rig.dampSpeed = 0.25f;
        return rig;
    }

    private static void Tower(GameObject root, Vector3 p, GameObject target)
    {
        var go = Node(root, "GuardTower", p);
        var concrete = Mat(Color.Hex(0x7C7A74));
        foreach (var (x, z) in new[] { (-0.9f, -0.9f), (0.9f, -0.9f), (-0.9f, 0.9f), (0.9f, 0.9f) })
            Part(go, "Leg", PrimitiveType.Cube, new Vector3(x, 3f, z), new Vector3(0.3f, 6f, 0.3f), concrete);
        Part(go, "Deck", PrimitiveType.Cube, new Vector3(0, 6.1f, 0), new Vector3(2.8f, 0.3f, 2.8f), concrete);
        var rig = Rig(go, new Vector3(0, 6.8f, 0), target, 0.6f, Glow(Color.Hex(0xFFD23A), 2f));
        // This path repeats the node names given in Rig; rename one there and the look-up fails
        // here. Hanging the gun on the aiming node makes it turn with the lens. It is a shape
        // only, with nothing added that fires.
        var gun = rig.yaw!.Find("Pitch/Aim")!.GameObject;
        Part(gun, "Gun", PrimitiveType.Cylinder, new Vector3(0, 0, 1.1f), new Vector3(0.18f, 0.6f, 0.18f), Mat(Color.Hex(0x15171A)), new Vector3(90, 0, 0));
    }

    private static void Watcher(GameObject root, Vector3 p)
    {
        var go = Node(root, "SecurityCamera", p);
        var grey = Mat(Color.Hex(0x5A5F66));
        Part(go, "Pole", PrimitiveType.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.15f, 1.6f, 0.15f), grey);
        var head = Node(go, "Head", new Vector3(0, 3.3f, 0));
        Part(head, "Box", PrimitiveType.Cube, new Vector3(0, 0, 0.1f), new Vector3(0.35f, 0.3f, 0.6f), Mat(Color.Hex(0xDADDE2)));
        Part(head, "Lens", PrimitiveType.Sphere, new Vector3(0, 0, 0.42f), new Vector3(0.2f, 0.2f, 0.1f), Glow(Color.Hex(0xFF2A2A), 2.5f));
        // Put on the head, so the pole stays still while the box and lens turn.
        var w = head.AddComponent<lookatplayer>();
        w.detection_range = 22;
        w.speed = 120f;
    }

    private static void Canal(GameObject root, CityLayout layout, Vector3 start, Vector3 ahead)
    {
        // Across the street ahead of the start, between the hero and the first raiders.
        var p = start + ahead * 11f;
        var across = new Vector3(ahead.Z, 0, -ahead.X);
        var go = Node(root, "Canal", p with { Y = 0 });
        // After this turn the canal's own z axis runs across the street, which is why the road's
        // width is given as the z size and the 3 of water lies along the street.
        go.Transform.Rotation = Quat.LookRotation(across);
        Part(go, "Water", PrimitiveType.Cube, new Vector3(0, 0.02f, 0), new Vector3(3f, 0.04f, CityLayout.RoadWidth), Mat(Color.Hex(0x1E5A8C, 0.85f), Color.Hex(0x0A2A48), transparent: true));
        foreach (var side in new[] { -1.6f, 1.6f })
            Part(go, "Edge", PrimitiveType.Cube, new Vector3(side, 0.08f, 0), new Vector3(0.25f, 0.16f, CityLayout.RoadWidth), Mat(Color.Hex(0xB8B0A0)));
        var zone = go.AddComponent<BoxCollider>();
        // The zone is 2.6 wide in water 3 wide, so it starts 0.2 inside each bank and someone on
        // the edge is not yet in. It reaches from the ground up to 2.
        zone.IsTrigger = true; zone.Size = new Vector3(2.6f, 2f, CityLayout.RoadWidth); zone.Center = new Vector3(0, 1f, 0);
        go.AddComponent<enemy_trig>();
    }

    private static void Park(GameObject root, CityLayout layout, Vector3 start, HazardPlan h)
    {
        // A city without a park gets neither turbine nor pitch, whatever the plan says.
        if (layout.ParkBlocks.Count == 0) return;
        // Park blocks are held as indexes into the block centres, whose second coordinate is the
        // world's z. The park nearest the start is used.
        var c = layout.ParkBlocks.Select(k => layout.BlockCentres[k]).MinBy(b => Vector2.Distance(b, new Vector2(start.X, start.Z)));
        float y = CityLayout.SidewalkHeight + 0.1f;
        // The turbine stands on the west edge of the park and blows east along the path, over the pitch.
        var centre = new Vector3(c.X, y, c.Y);
        if (h.Turbine) TurbineAt(root, centre + new Vector3(-15f, 0, 0));
        if (h.Soccer) Pitch(root, centre + new Vector3(6f, 0, 0));
    }

    private static void TurbineAt(GameObject root, Vector3 p)
    {
        var go = Node(root, "WindTurbine", p);
        // Turns the turbine's forward to the east, so all that is given below along its z axis,
        // the stream and the crates, lies down the wind.
        go.Transform.Rotation = Quat.LookRotation(Vec3.Right);
        var white = Mat(Color.Hex(0xE6E8EB));
        Part(go, "Mast", PrimitiveType.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.5f, 2.5f, 0.5f), white);
        var motor = Node(go, ObjectNames.Motor, new Vector3(0, 4.6f, 0));
        Part(motor, "Nacelle", PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.9f, 0.9f, 1.8f), white, new Vector3(90, 0, 0));
        var smoke = motor.AddComponent<ParticleSystem>();
        smoke.PlayOnAwake = false; smoke.RatePerSecond = 18f; smoke.StartLifetime = 1.6f; smoke.StartSpeed = 6f; smoke.StartSize = 0.35f;
        smoke.StartColor = new Color(0.85f, 0.95f, 1f, 0.6f); smoke.EndColor = new Color(0.85f, 0.95f, 1f, 0f); smoke.Spread = 0.15f; smoke.Additive = false;
        var fan = Node(go, ObjectNames.Fan, new Vector3(0, 4.6f, -1.05f));
        // The blades are 120 degrees apart. Each is 3.2 long and moved 1.6 outwards along its own
        // turned direction, so it begins at the hub and does not cross it. The tips come down to
        // 4.6 - 3.2 = 1.4 above the base.
        for (int i = 0; i < 3; i++)
            Part(fan, "Blade", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.35f, 3.2f, 0.08f), white, new Vector3(0, 0, i * 120f)).Transform.LocalPosition =
                Quat.Euler(0, 0, i * 120f).Rotate(new Vector3(0, 1.6f, 0));
        var fanBody = fan.AddComponent<Rigidbody>();
        fanBody.UseGravity = false; fanBody.MaxAngularVelocity = 30f;
        var hinge = fan.AddComponent<HingeJoint>();
        // The hinge allows a turn about z only, the line through the hub, so the blades spin in
        // their own plane.
        hinge.Axis = new Vector3(0, 0, 1);
        hinge.Motor = new JointMotor { TargetVelocity = 540f, Force = 60f };

        // The lever on a post beside the mast: green is on, red is off; it starts off.
        var post = Node(go, "LeverPost", new Vector3(1.6f, 0, 0.6f));
        Part(post, "Post", PrimitiveType.Cube, new Vector3(0, 0.6f, 0), new Vector3(0.3f, 1.2f, 0.3f), Mat(Color.Hex(0x3A3D42)));
        var sw = Part(post, ObjectNames.FanSwitch, PrimitiveType.Cube, new Vector3(0, 1.35f, 0), new Vector3(0.7f, 0.25f, 0.25f), Mat(Color.Red, new Color(0.5f, 0, 0)), new Vector3(0, FanLever.OffAngle, 0));
        var lc = sw.AddComponent<BoxCollider>();
        // Far bigger than the handle, so walking up to it or shooting roughly at it is enough.
        lc.IsTrigger = true; lc.Size = new Vector3(2.5f, 4f, 2.5f);
        sw.AddComponent<FanLever>();

        // The stream: 22 m down the wind.
        var stream = go.AddComponent<BoxCollider>();
        // Covers 1 to 23 down the wind. With the mast 15 west of the park's centre, that is from
        // 14 west to 8 east of it, so the wind also reaches the near part of the pitch, where the
        // ball starts.
        stream.IsTrigger = true; stream.Size = new Vector3(7f, 7f, 22f); stream.Center = new Vector3(0, 3f, 12f);
        go.AddComponent<Turbine>();

        // A random source of its own with a fixed seed: the crates lie the same in every mission,
        // and they take no numbers from the mission's source, so having a turbine does not shift
        // other pieces.
        var rng = new Rng(77);
        for (int i = 0; i < 7; i++)
        {
            bool barrel = i % 2 == 1;
            // Given in the turbine's frame, 4 to 17.2 down the wind and at most 2.5 to the side,
            // so all seven start inside the stream.
            var at = new Vector3(rng.Range(-2.5f, 2.5f), 0.6f, 4f + i * 2.2f);
            var crate = barrel
                ? Part(go, "Barrel", PrimitiveType.Cylinder, at, new Vector3(0.8f, 0.55f, 0.8f), Mat(Color.Hex(0x2F6FB0)))
                : Part(go, "Crate", PrimitiveType.Cube, at, new Vector3(1f, 1f, 1f), Mat(Color.Hex(0xA87A44)));
            // Made under the turbine to use its frame, then moved to the hazards' root with its
            // place in the world kept, so loose crates are no longer part of the turbine.
            crate.Transform.SetParent(root.Transform, true);
            if (barrel) crate.AddComponent<CapsuleCollider>().Radius = 0.4f;
            else crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = barrel ? 1.5f : 2f;
        }
    }

    private static void Pitch(GameObject root, Vector3 p)
    {
        var go = Node(root, "SoccerPitch", p);
        Part(go, "Lines", PrimitiveType.Cube, new Vector3(0, 0.02f, 0), new Vector3(14f, 0.02f, 9f), Mat(Color.Hex(0x3E9A48)));
        Part(go, "Halfway", PrimitiveType.Cube, new Vector3(0, 0.04f, 0), new Vector3(0.15f, 0.02f, 9f), Mat(Color.White, Color.Gray));
        var goal = Node(go, "Goal", new Vector3(7.5f, 0, 0));
        var white = Mat(Color.White, Color.Gray * 0.5f);
        Part(goal, "PostL", PrimitiveType.Cylinder, new Vector3(0, 1.1f, -1.9f), new Vector3(0.15f, 1.1f, 0.15f), white);
        Part(goal, "PostR", PrimitiveType.Cylinder, new Vector3(0, 1.1f, 1.9f), new Vector3(0.15f, 1.1f, 0.15f), white);
        Part(goal, "Bar", PrimitiveType.Cylinder, new Vector3(0, 2.2f, 0), new Vector3(0.15f, 1.95f, 0.15f), white, new Vector3(90, 0, 0));
        Part(goal, "Net", PrimitiveType.Cube, new Vector3(0.8f, 1.1f, 0), new Vector3(0.05f, 2.2f, 3.8f), Mat(new Color(1, 1, 1, 0.35f), transparent: true));
        var mouth = goal.AddComponent<BoxCollider>();
        // The trigger is 3.6 wide between posts 3.8 apart and ends at the bar's height, so a ball
        // passing outside the frame does not touch it.
        mouth.IsTrigger = true; mouth.Size = new Vector3(1.2f, 2.2f, 3.6f); mouth.Center = new Vector3(0.5f, 1.1f, 0);

        var keeper = Node(goal, ObjectNames.SoccerGoalie, new Vector3(-0.4f, 0, 0));
        Part(keeper, "Body", PrimitiveType.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.55f, 0.9f, 0.55f), Mat(Color.Hex(0xF2C12E)));
        Part(keeper, "Head", PrimitiveType.Sphere, new Vector3(0, 2f, 0), new Vector3(0.4f, 0.4f, 0.4f), Mat(Color.Hex(0xD9A77A)));
        var anim = keeper.AddComponent<Animation>();
        // The sine takes 2 s for a full swing, the same as the clip's length, so the loop has no
        // jump. The clip sets the whole local position, so its -0.4 has to match the keeper's
        // place above. A swing of 1.4 plus half his 0.9 width reaches 1.85, just inside the post
        // at 1.9.
        var sway = new AnimationClip("Sway", 2f)
        {
            Loop = true,
            Sample = (o, time) => o.Transform.LocalPosition = new Vector3(-0.4f, 0, 1.4f * MathF.Sin(time * MathF.PI)),
        };
        anim.AddClip(sway);
        anim.DefaultClip = sway;
        // Solid and not a trigger, so the ball bounces off the keeper.
        var block = keeper.AddComponent<BoxCollider>();
        block.Size = new Vector3(0.6f, 2.2f, 0.9f); block.Center = new Vector3(0, 1.1f, 0);

        var ball = Part(go, ObjectNames.SoccerBall, PrimitiveType.Sphere, new Vector3(-2f, 0.45f, 0), new Vector3(0.7f, 0.7f, 0.7f), Mat(Color.White, transparent: true));
        ball.GetComponent<MeshRenderer>()!.Material.SetFloat("_Glossiness", 0.6f);
        ball.AddComponent<SphereCollider>().Radius = 0.35f;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 0.45f; body.Drag = 0.3f; body.AngularDrag = 0.5f;
        var kick = Node(ball, "KickZone", Vector3.Zero).AddComponent<SphereCollider>();
        // Wider than the ball's own 0.35, so a runner is noticed before he bumps into the solid
        // ball.
        kick.Radius = 0.9f; kick.IsTrigger = true;
        ball.AddComponent<Kickable>();
        var glow = ball.AddComponent<ParticleSystem>();
        glow.PlayOnAwake = false; glow.RatePerSecond = 40f; glow.StartColor = Color.Hex(0x8CF0FF); glow.EndColor = new Color(0.5f, 0.9f, 1f, 0f);
        glow.StartSpeed = 1.2f; glow.StartLifetime = 0.6f;

        // The scoreboard floats over the goal, facing the pitch.
        var board = Node(go, "Scoreboard", new Vector3(9.5f, 3.4f, 0), new Vector3(0, -90, 0));
        Part(board, "Panel", PrimitiveType.Cube, Vector3.Zero, new Vector3(2.4f, 1.2f, 0.1f), Mat(Color.Hex(0x111318)));
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // The panel is 0.1 thick, so 0.06 puts the digits just off its surface and they do not
        // flicker against it.
        var textGo = Node(board, ObjectNames.ScoreText, new Vector3(0, 0, -0.06f));
        var text = textGo.AddComponent<Text>();
        text.Value = "0"; text.FontSize = 60; text.Color = Color.Hex(0xFFD23A);
        goal.AddComponent<SoccerGame>().maxDistance = 40f;
    }

    private static void Cabinet(GameObject root, Vector3 p, MissionHud hud, ArcadePanel arcade)
    {
        var go = Node(root, "ArcadeCabinet", p);
        var body = Mat(Color.Hex(0x4A2A8C));
        Part(go, "Cabinet", PrimitiveType.Cube, new Vector3(0, 0.95f, 0), new Vector3(0.9f, 1.9f, 0.8f), body);
        Part(go, "Screen", PrimitiveType.Cube, new Vector3(0, 1.45f, 0.41f), new Vector3(0.7f, 0.55f, 0.02f), Glow(Color.Hex(0x35E8FF), 1.6f));
        Part(go, "Marquee", PrimitiveType.Cube, new Vector3(0, 1.95f, 0.3f), new Vector3(0.9f, 0.22f, 0.3f), Glow(Color.Hex(0xFF3BD0), 2f));
        Part(go, "Deck", PrimitiveType.Cube, new Vector3(0, 1.05f, 0.55f), new Vector3(0.85f, 0.08f, 0.35f), Mat(Color.Hex(0x222222)), new Vector3(15, 0, 0));
        var trigger = Node(go, "PlayZone", new Vector3(0, 1f, 1.2f)).AddComponent<BoxCollider>();
        trigger.IsTrigger = true; trigger.Size = new Vector3(1.6f, 2f, 1.2f);
        // Put on the play zone's own object, so the trigger and the script that answers it are
        // together. The zone begins 0.6 out from the middle, in front of the screen side.
        var cab = trigger.GameObject.AddComponent<ArcadeCabinet>();
        cab.Offer = arcade.Offer; cab.Panel = arcade.Panel; cab.HeroControls = hud.HeroControls;
        arcade.Cabinets.Add(cab);
    }

    private static void Props(GameObject root, CityLayout layout, Vector3 s, Rng rng, bool night)
    {
        var props = Node(root, "Props", Vector3.Zero);
        // Drones with lamps bob over the street, signs spin on their posts, street lamps light the way.
        for (int i = 0; i < 3; i++)
        {
            var p = MissionScene.RoadPointAround(layout, s, 8f, 30f, rng);
            var drone = Node(props, "FloatingLamp", p + new Vector3(0, 5.5f + i, 0));
            Part(drone, "Shell", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.7f, 0.35f, 0.7f), Mat(Color.Hex(0x30343A)));
            Part(drone, "Lamp", PrimitiveType.Sphere, new Vector3(0, -0.2f, 0), new Vector3(0.35f, 0.35f, 0.35f), Glow(Color.Hex(0xFFE27A), 3f));
            var light = Node(drone, "Light", new Vector3(0, -0.4f, 0)).AddComponent<Light>();
            light.Type = LightType.Point; light.Color = Color.Hex(0xFFE27A); light.Range = 9f; light.Intensity = night ? 2.5f : 1.2f;
            var bob = drone.AddComponent<UpDownObjectC>();
            // The times 1.6, 1.9 and 2.2 differ so that the three lamps do not bob in step.
            bob.moveY = 0.5f; bob.duration = 1.6f + 0.3f * i;
            drone.AddComponent<RotateObjectC>().rotateY = 40f;
        }
        for (int i = 0; i < 2; i++)
        {
            var p = Sidewalk(layout, s, 5f, 26f, rng);
            var sign = Node(props, "SpinningSign", p);
            Part(sign, "Post", PrimitiveType.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.12f, 1.5f, 0.12f), Mat(Color.Hex(0x6A6F78)));
            var face = Node(sign, "Face", new Vector3(0, 3.2f, 0));
            Part(face, "Board", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.6f, 0.8f, 0.08f), Glow(i == 0 ? Color.Hex(0xFF5A36) : Color.Hex(0x3AD0FF), 1.4f));
            face.AddComponent<RotateObjectC>().rotateY = 45f;
            sign.AddComponent<AutoSetRotation>().rotationSet = new Vector3(0, rng.Range(0f, 360f), 0);
        }
        // The night pieces come last, so their extra random draws leave the lamps and signs above
        // where they would stand by day.
        if (!night) return;
        var lights = Node(props, "NightLighting", Vector3.Zero);
        // Switched off while the lighting component is added and filled in, then on again, so it
        // wakes with its sky and fog already set. Place has cleared the skybox before this, so the
        // night sky is not wiped out afterwards.
        lights.SetActive(false);
        var sky = new Material("NightSky");
        sky.SetColor("_SkyTop", Color.Hex(0x03050C));
        sky.SetColor("_SkyHorizon", Color.Hex(0x1A2040));
        var env = lights.AddComponent<EnviromentLighting>();
        env.skybox = sky; env.brightness = 0.7f; env.fog = true; env.fogColor = Color.Hex(0x141A2C);
        lights.SetActive(true);
        for (int i = 0; i < 6; i++)
        {
            var p = Sidewalk(layout, s, 4f, 40f, rng);
            var lamp = Node(props, "StreetLamp", p);
            Part(lamp, "Pole", PrimitiveType.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.14f, 2.5f, 0.14f), Mat(Color.Hex(0x2A2D33)));
            Part(lamp, "Bulb", PrimitiveType.Sphere, new Vector3(0, 5.1f, 0), new Vector3(0.5f, 0.35f, 0.5f), Glow(Color.Hex(0xFFD88A), 3f));
            // Hung at 4.8, just under the bulb at 5.1, so the light falls from below the glowing
            // shape.
            var l = Node(lamp, "Light", new Vector3(0, 4.8f, 0)).AddComponent<Light>();
            l.Type = LightType.Point; l.Color = Color.Hex(0xFFD88A); l.Range = 14f; l.Intensity = 2.5f;
        }
    }
}
