/*
 * Builds the contents of a mission: its start point, scenario component, enemies, pickups,
 * terminals, revive points and fun zones, all under one inactive mission object. StartPoints lays
 * out a start transform for each mission, and BuildMission then fills one mission around its start
 * according to the plan. Positions come from RoadPointAround and FreePointNear, which draw from a
 * single generator seeded by the mission number, so the order of the steps affects where things
 * land. BuildMission also turns the start toward the first enemy group, and later steps rely on
 * that new direction.
 */
using System.Numerics;
using Platform;
using Platform.Kit;
using Platform.Vehicles;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

public static partial class MissionScene
{
    /// <summary>Each mission starts at its own crossing, facing the centre of the city until its mission turns it toward its enemies.</summary>
    private static Transform[] StartPoints(CityLayout layout)
    {
        // Node names count from 1 while the returned array counts from 0, so mission 1 uses
        // points[0].
        var root = new GameObject("StartPoints");
        var points = new Transform[MissionPlans.Count];
        int b = layout.Blocks;
        for (int n = 0; n < MissionPlans.Count; n++)
        {
            // Both indices stay within 1 to b - 1, which needs at least two blocks: with one, the
            // modulo divides by zero. The n / (b - 1) term shifts j after each full round so
            // crossings do not simply repeat. With b = 8, n = 0 gives (1, 1), and n = 7 gives i =
            // 1 + 14 % 7 = 1 and j = 1 + 22 % 7 = 2.
            int i = 1 + (n * 2) % (b - 1), j = 1 + (n * 3 + n / (b - 1)) % (b - 1);
            var p = layout.Crossing(i, j);
            var go = Node(root, "Start" + (n + 1), p);
            // The city is centred on the origin, so the negated position points to the centre. A
            // start within one unit of it has no useful direction and keeps the identity rotation.
            var toCentre = -p;
            toCentre.Y = 0;
            go.Transform.Rotation = toCentre.LengthSquared() > 1f ? Quat.LookRotation(toCentre) : Quaternion.Identity;
            points[n] = go.Transform;
        }
        return points;
    }

    /// <summary>
    /// Creates an empty, inactive object with the same name pattern and parent as a built mission,
    /// but with no scenario component or contents.
    /// </summary>
    private static GameObject Unplayed(int number, GameObject root)
    {
        var m = new GameObject("Mission" + number);
        m.Transform.SetParent(root.Transform, false);
        m.SetActive(false);
        return m;
    }

    /// <summary>
    /// Changes start as well as building the mission: its rotation is overwritten below. Anything
    /// that copies the start's rotation, such as a hero or vehicle being placed, gets the new
    /// facing only if it runs afterwards.
    /// </summary>
    internal static GameObject BuildMission(MissionPlan plan, GameObject root, CityLayout layout, Transform start, Templates t, EffectTemplates fx, MissionHud hud)
    {
        var m = new GameObject("Mission" + plan.Number);
        m.Transform.SetParent(root.Transform, false);
        m.SetActive(false);
        var scen = m.AddComponent<Mission_scenerio>();
        // The goal comes from plan.Target, while the bodies come from Riflemen, Runners and
        // Brutes, so changing one in a plan does not change the other.
        scen.enemies = plan.Target;
        scen.Player_Position = start.GameObject;

        // The shuffle and all placements below share this generator in sequence. Adding, removing
        // or reordering a draw shifts every position chosen after it in the mission.
        var rng = new Rng(1000 + plan.Number);
        // The list is filled kind by kind and then shuffled by swapping from the end down. Range's
        // upper bound must be exclusive there, so that r lies between 0 and k and stays inside the
        // list.
        var kinds = new List<EnemyKind>();
        kinds.AddRange(Enumerable.Repeat(EnemyKind.Rifleman, plan.Riflemen));
        kinds.AddRange(Enumerable.Repeat(EnemyKind.Runner, plan.Runners));
        kinds.AddRange(Enumerable.Repeat(EnemyKind.Brute, plan.Brutes));
        // Mix the kinds so every group has a bit of everything.
        for (int k = kinds.Count - 1; k > 0; k--) { int r = rng.Range(0, k + 1); (kinds[k], kinds[r]) = (kinds[r], kinds[k]); }

        // One group for every four enemies, rounded up: 4 enemies give 1 group, 5 give 2 and 9
        // give 3. An empty list still gives 1, because -1 / 4 is 0 in integer division, so
        // centres[0] below exists.
        int groups = 1 + (kinds.Count - 1) / 4;
        var centres = new List<Vector3>();
        // Each group lies in a ring farther out than the last: 22 to 34 units from the start, then
        // 44 to 58, then 66 to 82.
        for (int g = 0; g < groups; g++) centres.Add(RoadPointAround(layout, start.Position, 22f + g * 22f, 34f + g * 24f, rng));
        // The hero starts looking down the street toward the first group: the fight opens in view, not behind him.
        var toGroup = centres[0] - start.Position;
        toGroup.Y = 0;
        // Snaps the facing to the larger axis, so (10, 0, -25) becomes (0, 0, -1); a tie goes to
        // Z. If the first centre fell back to the start itself, the length test fails and the
        // earlier rotation stays.
        if (toGroup.LengthSquared() > 1f)
            start.Rotation = Quat.LookRotation(MathF.Abs(toGroup.X) > MathF.Abs(toGroup.Z)
                ? new Vector3(MathF.Sign(toGroup.X), 0, 0)
                : new Vector3(0, 0, MathF.Sign(toGroup.Z)));
        for (int e = 0; e < kinds.Count; e++)
        {
            // Deals enemies to groups in turn, so sizes differ by one at most: ten enemies in
            // three groups split 4, 3, 3.
            var c = centres[e % groups];
            var p = FreePointNear(layout, c, 7f, rng);
            BuildEnemy(kinds[e], plan, m, layout, p, start.Position, t, fx, hud);
        }

        // Each further pickup is drawn from a ring 25 units farther out: 20 to 40, then 45 to 65.
        for (int k = 0; k < plan.Pickups; k++)
            BuildPickup(m, RoadPointAround(layout, start.Position, 20f + 25f * k, 40f + 25f * k, rng), fx);
        for (int k = 0; k < plan.Terminals; k++)
            BuildTerminal(m, RoadPointAround(layout, start.Position, 45f, 70f, rng));
        for (int k = 0; k < plan.Revives; k++)
            BuildRevivePoint(m, RoadPointAround(layout, start.Position, 35f, 60f, rng), hud);
        // Uses start.Forward, so it must follow the turn above to land ahead of the hero. The
        // remainder test gives F_Car to missions 3, 11, 19 and so on, and Y_Car to the others.
        for (int k = 0; k < plan.FunZones; k++)
            BuildFunZone(m, FreePointNear(layout, start.Position + start.Forward * 14f, 4f, rng), plan.Number % 8 == 3 ? Tags.F_Car : Tags.Y_Car);
        CityGatePlacement.Place(m, layout, start);
        return m;
    }

    /// <summary>
    /// Draws an angle and a distance until a point is on a road and not blocked. After 200 misses
    /// it returns the centre unchecked, so callers always get a position, though possibly the start
    /// itself. The result keeps the centre's height and is not snapped to the ground.
    /// </summary>
    internal static Vector3 RoadPointAround(CityLayout layout, Vector3 centre, float minR, float maxR, Rng rng)
    {
        for (int tries = 0; tries < 200; tries++)
        {
            float a = rng.Range(0f, MathF.Tau), r = rng.Range(minR, maxR);
            var p = centre + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            if (layout.IsOnRoad(p) && !layout.IsBlocked(p)) return p;
        }
        return centre;
    }

    /// <summary>
    /// Tries points in a square around c, so r = 7 can reach almost 9.9 units at the corners. It
    /// accepts any free spot in bounds, on a road or not, and sets its height to the ground. After
    /// 100 misses c comes back unchanged, with its own height.
    /// </summary>
    internal static Vector3 FreePointNear(CityLayout layout, Vector3 c, float r, Rng rng)
    {
        for (int tries = 0; tries < 100; tries++)
        {
            var p = c + new Vector3(rng.Range(-r, r), 0, rng.Range(-r, r));
            if (layout.InBounds(p) && !layout.IsBlocked(p)) return p with { Y = layout.GroundHeight(p) };
        }
        return c;
    }

    /// <summary>
    /// Builds one enemy under the mission object, combining the fixed stats of its kind with the
    /// plan's toughness, aggression and number.
    /// </summary>
    internal static void BuildEnemy(EnemyKind kind, MissionPlan plan, GameObject mission, CityLayout layout, Vector3 p, Vector3 heroStart, Templates t, EffectTemplates fx, MissionHud hud)
    {
        var e = EnemyModels.Build(kind);
        e.Name = "Enemy_" + EnemyModels.NameOf(kind);
        e.Tag = Tags.Enemy;
        e.Transform.SetParent(mission.Transform, false);
        // Height is dropped so the enemy turns toward the hero's start without tilting. Closer
        // than about 0.32 units, the direction is too short to use and the identity rotation
        // applies.
        var face = heroStart - p;
        face.Y = 0;
        e.Transform.SetPositionAndRotation(p, face.LengthSquared() > 0.1f ? Quat.LookRotation(face) : Quaternion.Identity);

        float T = plan.Toughness, A = plan.Aggression;
        var stats = EnemyStats.Of(kind);
        var cc = e.AddComponent<CharacterController>();
        cc.Radius = stats.Radius; cc.Height = EnemyModels.HeightOf(kind) - 0.2f; cc.Center = new Vector3(0, cc.Height / 2, 0);
        cc.StepOffset = 0.45f;

        var s = e.AddComponent<StatusC>();
        // Rounded before the cast, which alone would drop the fraction. MathF.Round sends halves
        // to the even number, so 50 × 1.25 = 62.5 becomes 62.
        int health = (int)MathF.Round(stats.HitPoints * T);
        s.maxHealth = health; s.totalMaxHealth = health; s.health = health;
        s.atk = 5; s.def = 0;
        s.mainModel = e;
        // Indexed by the enum's numeric value, so the Corpses array must follow the order of
        // EnemyKind.
        s.deathBody = t.Corpses[(int)kind];
        s.Death_partical = fx.DeathExplosion;
        e.AddComponent<Bullet_Health>();

        var ai = e.AddComponent<EnemyController>();
        // Aggression has half its weight on movement but full weight on firing. At 1.4 the enemy
        // moves 1.2 times as fast, and its firing interval is divided by 1.4. At 1 both stay at
        // the kind's own values.
        ai.MoveSpeed = stats.Speed * (1f + (A - 1f) * 0.5f);
        ai.StopDistance = stats.StopDistance;
        ai.FireRange = stats.FireRange;
        ai.FireInterval = stats.FireInterval / A;
        ai.ShotSpeed = stats.ShotSpeed;
        ai.ShotLife = stats.ShotLife;
        // Later missions notice the hero from farther away: mission 10 adds 5 units.
        ai.DetectRange = stats.DetectRange + plan.Number * 0.5f;
        ai.Shot = kind == EnemyKind.Rifleman ? t.EnemyShot : t.Punch;
        // The muzzle is found by name anywhere in the model. A model without one leaves ai.Muzzle
        // at whatever the component set itself.
        var muzzle = e.GetComponentsInChildren<Transform>().FirstOrDefault(x => x.GameObject.Name == "Muzzle");
        if (muzzle != null) ai.Muzzle = muzzle;

        RigPoses.Install(e, hero: false);
        e.AddComponent<RigLocomotion>().RunThreshold = 0.4f;
        e.AddComponent<AttackPose>();
        e.AddComponent<HitFlash>();
        e.AddComponent<HitWatcher>();
        e.AddComponent<StayOnStreets>().Layout = layout;
        e.AddComponent<WaitForControls>().Controls = hud.Controls;

        // The bar over the head.
        var top = e.Transform.Find("HeadTop")!.GameObject;
        var frame = Part(top, "HealthBar", PrimitiveType.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.1f, 0.14f, 0.03f), Mat(Color.Hex(0x101010), unlit: true));
        // The fill is a child of the frame, so its numbers are fractions of the frame's size. The
        // -0.6 offset is 0.6 × 0.03 = 0.018 units, enough to bring its face out past the frame's.
        var fill = Part(frame, "Fill", PrimitiveType.Cube, new Vector3(0, 0, -0.6f), new Vector3(1f, 0.8f, 0.5f), Mat(Color.Hex(0xE23A2E), Color.Hex(0xE23A2E), unlit: true));
        var bar = e.AddComponent<EnemyHealthBar>();
        bar.Status = s; bar.Frame = frame.Transform; bar.Fill = fill.Transform;

        var marker = Part(e, "MapMarker", PrimitiveType.Sphere, new Vector3(0, 60, 0), new Vector3(3.2f, 1f, 3.2f), Glow(Color.Hex(0xFF3030), 2f));
        marker.AddComponent<MinimapMarker>().Target = e.Transform;
    }

    private static void BuildPickup(GameObject mission, Vector3 p, EffectTemplates fx)
    {
        var go = new GameObject("HealthPickup");
        go.Transform.SetParent(mission.Transform, false);
        go.Transform.Position = p + new Vector3(0, 1f, 0);
        var trig = go.AddComponent<SphereCollider>();
        trig.Radius = 1.3f; trig.IsTrigger = true;
        // The visible bars hang under their own node so that PickupSpin turns them without turning
        // the trigger or the map icon.
        var look = Node(go, "Look", Vector3.Zero);
        var green = Glow(Color.Hex(0x3CFF6A), 1.8f);
        Part(look, "Bar1", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.9f, 0.3f, 0.3f), green);
        Part(look, "Bar2", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.3f, 0.9f, 0.3f), green);
        Part(look, "Halo", PrimitiveType.Sphere, Vector3.Zero, new Vector3(1.4f, 1.4f, 1.4f), Mat(Color.Hex(0x3CFF6A, 0.25f), Color.Hex(0x104020), transparent: true));
        look.AddComponent<PickupSpin>();
        // The root is already raised by 1, so 59 puts the icon 60 above the chosen point, level
        // with the other map markers.
        var icon = Part(go, "MapMarker", PrimitiveType.Cube, new Vector3(0, 59, 0), new Vector3(3f, 1f, 3f), green);
        var marker = icon.AddComponent<MinimapMarker>();
        marker.Target = go.Transform;
        // The icon is passed to the pickup component because it is a separate child, outside the
        // spinning Look node.
        go.AddComponent<Health_pick>().icon = icon;
    }

    /// <summary>An objective terminal: a console on the street; walking into it hacks it.</summary>
    private static void BuildTerminal(GameObject mission, Vector3 p)
    {
        var holder = new GameObject("Objective");
        holder.Transform.SetParent(mission.Transform, false);
        holder.Transform.Position = p;
        var amber = Glow(Color.Hex(0xFFC21A), 2f);
        // The terminal hangs under its map marker, which floats over it for the minimap camera.
        var markerGo = Node(holder, "Marker", new Vector3(0, 60, 0));
        Part(markerGo, "Icon", PrimitiveType.Cube, Vector3.Zero, new Vector3(4f, 1f, 4f), amber);
        var marker = markerGo.AddComponent<MinimapMarker>();
        var term = new GameObject("Terminal");
        term.Transform.SetParent(markerGo.Transform, false);
        // Cancels the marker's height of 60, so the terminal stands at the holder's position
        // although its parent floats above.
        term.Transform.LocalPosition = new Vector3(0, -60, 0);
        marker.Target = term.Transform;
        term.AddComponent<WorldLayer>().RemoveWithParent = true;
        // Two boxes with different jobs: the trigger is 3.2 units wide and deep, well beyond the
        // 0.9 by 0.6 solid console, so the hero enters it before the console stops him.
        var trigger = term.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3.2f, 2.2f, 3.2f); trigger.Center = new Vector3(0, 1.4f, 0); trigger.IsTrigger = true;
        var solid = term.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.9f, 1.4f, 0.6f); solid.Center = new Vector3(0, 0.7f, 0);
        term.AddComponent<KilPLUSPLUS>();
        var dark = Mat(Color.Hex(0x2A2D33));
        Part(term, "Base", PrimitiveType.Cube, new Vector3(0, 0.6f, 0), new Vector3(0.9f, 1.2f, 0.6f), dark);
        Part(term, "Desk", PrimitiveType.Cube, new Vector3(0, 1.15f, 0.2f), new Vector3(1f, 0.08f, 0.5f), Mat(Color.Hex(0x4A4F58)), new Vector3(-20, 0, 0));
        Part(term, "Screen", PrimitiveType.Cube, new Vector3(0, 1.55f, -0.1f), new Vector3(0.85f, 0.6f, 0.06f), Glow(Color.Hex(0x38B6FF), 1.8f), new Vector3(-10, 0, 0));
        Part(term, "Beacon", PrimitiveType.Sphere, new Vector3(0, 2.2f, -0.1f), new Vector3(0.25f, 0.25f, 0.25f), amber).AddComponent<PickupSpin>();
    }

    /// <summary>A fallen officer lying in the street; the hero revives him with the revive button.</summary>
    private static void BuildRevivePoint(GameObject mission, Vector3 p, MissionHud hud)
    {
        var point = new GameObject("RevivePoint");
        point.Transform.SetParent(mission.Transform, false);
        point.Transform.Position = p;
        var trig = point.AddComponent<SphereCollider>();
        trig.Radius = 2.5f; trig.IsTrigger = true; trig.Center = new Vector3(0, 1f, 0);
        var revive = point.AddComponent<Revive>();
        // Every revive point of a mission gets the same HUD button object, so they share its
        // state.
        revive.PlusBtn = hud.ReviveButton.GameObject;
        var blue = Mat(Color.Hex(0x2B4C8C));
        // The officer is built upright in parts along Z: the capsules are turned 90 degrees about
        // X to lie flat, and the whole body is turned 35 degrees.
        var body = Node(point, "Officer", new Vector3(0, 0.2f, 0), new Vector3(0, 35, 0));
        Part(body, "Torso", PrimitiveType.Capsule, new Vector3(0, 0, 0), new Vector3(0.45f, 0.35f, 1.1f), blue, new Vector3(90, 0, 0));
        Part(body, "Head", PrimitiveType.Sphere, new Vector3(0, 0.05f, 0.75f), new Vector3(0.3f, 0.3f, 0.3f), Mat(Color.Hex(0xD9A77A)));
        Part(body, "Cap", PrimitiveType.Cylinder, new Vector3(0, 0.08f, 0.95f), new Vector3(0.3f, 0.1f, 0.3f), Mat(Color.Hex(0x1A2440)), new Vector3(90, 0, 0));
        foreach (var s in new[] { -1f, 1f })
            Part(body, "Leg", PrimitiveType.Capsule, new Vector3(0.14f * s, -0.05f, -0.85f), new Vector3(0.17f, 0.45f, 0.17f), Mat(Color.Hex(0x1A2440)), new Vector3(90, 0, 0));
        Part(point, "Help", PrimitiveType.Cube, new Vector3(0, 2.2f, 0), new Vector3(0.3f, 0.3f, 0.3f), Glow(Color.Hex(0x3CFF6A), 2f)).AddComponent<PickupSpin>();
        var icon = Part(point, "MapMarker", PrimitiveType.Cube, new Vector3(0, 60, 0), new Vector3(4f, 1f, 4f), Glow(Color.Hex(0x3CFF6A), 2f));
        icon.AddComponent<MinimapMarker>().Target = point.Transform;
    }

    /// <summary>
    /// The tag is what tells zones apart: it names the object and also picks the paint, red for
    /// F_Car and yellow for anything else.
    /// </summary>
    private static void BuildFunZone(GameObject mission, Vector3 p, string tag)
    {
        var zone = new GameObject("FunZone_" + tag) { Tag = tag };
        zone.Transform.SetParent(mission.Transform, false);
        zone.Transform.Position = p;
        var box = zone.AddComponent<BoxCollider>();
        // Centred at half its height, the trigger reaches from the zone's origin up to 4 units,
        // with the same 7-unit width as the ring drawn below.
        box.Size = new Vector3(7f, 4f, 7f); box.Center = new Vector3(0, 2f, 0); box.IsTrigger = true;
        var paint = tag == Tags.F_Car ? VehicleModels.Red : VehicleModels.YellowPaint;
        Part(zone, "Ring", PrimitiveType.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(7f, 0.05f, 7f), Glow(paint, 0.8f));
        // This calls the model builder directly, not BuildCar of this class, so the display car
        // gets no controller, street limit or map marker here.
        var mini = VehicleModels.BuildCar(paint, name: "Showcar");
        mini.Transform.SetParent(zone.Transform, false);
        mini.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        mini.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
        mini.AddComponent<PickupSpin>();
    }
}
