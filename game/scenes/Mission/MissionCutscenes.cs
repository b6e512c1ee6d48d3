using System.Numerics;
using Platform;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>The short cutscenes that open most missions, staged a little way down the street from the hero's start. Each plays
/// over the mission's opening (shown 0.1 s in, gone 15 s later, just as the briefing comes up) and is skipped with
/// Escape, Return or the pad's A.</summary>
public static class MissionCutscenes
{
    public enum Kind { None, Accident, FireBreath, Bomb, EnemyInCar }

    /// <summary>The cutscene's frame draws over the HUD and the minimap, under the briefing and the pause panel.</summary>
    public const int FrameOrder = 6;

    /// <summary>Mission 1 opens on the city itself; the others take the four cutscenes in turn.</summary>
    public static Kind Of(int mission) => mission <= 1 || mission > MissionPlans.Count ? Kind.None : (mission % 4) switch
    {
        2 => Kind.Accident,
        0 => Kind.FireBreath,
        1 => Kind.Bomb,
        _ => Kind.EnemyInCar,
    };

    /// <summary>The cutscene's root, hidden until its <see cref="CutSceneOn"/> shows it; null for a mission without one.</summary>
    public static GameObject? Place(int mission, Transform start, int heroIndex)
    {
        var kind = Of(mission);
        if (kind == Kind.None) return null;
        heroIndex = Math.Clamp(heroIndex, 0, HeroModels.Count - 1);
        var root = new GameObject("Cutscene");
        root.SetActive(false);
        var stage = new Stage(root, start);
        var chains = new List<Behaviour>();
        var timeline = root.AddComponent<ShotTimeline>();
        var cues = new List<ShotTimeline.Cue>();
        Frame(root);
        switch (kind)
        {
            case Kind.Accident: Accident(stage, heroIndex, chains, cues); break;
            case Kind.FireBreath: FireBreath(stage, chains, cues); break;
            case Kind.Bomb: Bomb(stage, chains); break;
            default: EnemyInCar(stage, chains, cues); break;
        }
        timeline.Cues = cues.OrderBy(c => c.At).ToArray();
        chains.Add(timeline);
        root.AddComponent<CutsceneCameraGate>().HudBelowOrder = FrameOrder;

        var on = new GameObject("CutsceneOn").AddComponent<CutSceneOn>();
        on.Cutscene = root;
        chains.Add(on);
        var skip = root.AddComponent<CutsceneSkip>();
        skip.Cutscene = root;
        skip.Chains = chains.ToArray();
        return root;
    }

    /// <summary>Where a cutscene is played: a point on the street behind the start, its axes turned away from it, so the
    /// shots look away from the hero and the first enemies (who stand ahead of the start).</summary>
    private sealed class Stage
    {
        public readonly GameObject Root, Set;
        public readonly Vector3 At, Ahead, Side;
        private int depth = 2;

        public Stage(GameObject root, Transform start)
        {
            Root = root;
            Ahead = -Vector3.Normalize(start.Forward with { Y = 0 });
            Side = Vector3.Cross(Vec3.Up, Ahead);
            At = start.Position + Ahead * 16f;
            // The actors stand in one set that every shot films: a shot is only its camera and what it alone shows.
            Set = new GameObject("Set");
            Set.Transform.SetParent(root.Transform, false);
        }

        /// <summary>A point of the stage: x to the side, y up, z ahead.</summary>
        public Vector3 P(float x, float y, float z) => At + Side * x + Vec3.Up * y + Ahead * z;

        /// <summary>A shot: its own camera, drifting from one point to another while it looks at a third; later shots draw over earlier ones.</summary>
        public GameObject Shot(string name, Vector3 from, Vector3 to, Vector3 lookAt, bool shown, float seconds = 7f)
        {
            var shot = new GameObject(name);
            shot.Transform.SetParent(Root.Transform, false);
            var camGo = Node(shot, "Camera", from);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 48f; cam.FarClipPlane = 600f; cam.Depth = depth++;
            Platform.Vehicles.Minimap.HideMarkersFrom(cam);
            var dolly = camGo.AddComponent<ShotDolly>();
            dolly.From = from; dolly.To = to; dolly.LookAt = lookAt; dolly.Seconds = seconds;
            shot.SetActive(shown);
            return shot;
        }

        /// <summary>A model placed on the stage facing a direction (degrees from "ahead").</summary>
        public GameObject Put(GameObject parent, GameObject model, Vector3 at, float yaw)
        {
            model.Transform.SetParent(parent.Transform, false);
            model.Transform.SetPositionAndRotation(at, Quat.LookRotation(Vector3.Transform(Ahead, Quat.Euler(0, yaw, 0))));
            return model;
        }
    }

    // ---- the four cutscenes ----

    /// <summary>A car runs the hero down in the street; the hero falls, then rises again in a glow.</summary>
    private static void Accident(Stage s, int heroIndex, List<Behaviour> chains, List<ShotTimeline.Cue> cues)
    {
        s.Shot("StreetShot", s.P(-3.5f, 1.2f, -6f), s.P(-3f, 1.4f, -4f), s.P(0, 1f, 6f), shown: true);
        var victim = s.Put(s.Set, Actor(HeroModels.Build(heroIndex)), s.P(0, 0, 0), 90);
        var car = s.Put(s.Set, VehicleModels.BuildCar(VehicleModels.Red, name: "Car"), s.P(0.5f, 0, 30f), 180);
        var drive = car.AddComponent<CutsceneDrive>();
        drive.Speed = 13f; drive.Seconds = 2.37f; // brakes to a stop just short of the hero

        var impact = s.Shot("ImpactShot", s.P(3.6f, 1.3f, -3.6f), s.P(2.9f, 2.3f, -4.2f), s.P(0, 0.6f, 1f), shown: false, seconds: 4f);

        // The hero rises again further down the street, the car and the fall behind the camera.
        var revive = s.Shot("ReviveShot", s.P(1f, 1.3f, 9.5f), s.P(0.5f, 1.5f, 11f), s.P(0, 1.1f, 16f), shown: false, seconds: 6f);
        s.Put(revive, Actor(HeroModels.Build(heroIndex)), s.P(0, 0, 16f), 180);
        var glow = Effect(revive, "ReviveGlow", s.P(0, 0.2f, 16f), Color.Hex(0x35E8FF), rate: 70, speed: 2.4f, life: 1.2f, size: 0.35f, gravity: -1.5f);
        glow.GameObject.SetActive(true);
        var burst = BurstTemplate("ReviveBurst", s.P(0, 1f, 16f), Color.Hex(0xFFFFFF));
        var ring = BurstTemplate("ReviveRing", s.P(0, 0.1f, 16f), Color.Hex(0x35E8FF));
        var fx = revive.AddComponent<ForPlayerParticles>();
        fx.Particle1 = burst; fx.Particle2 = ring; fx.Wait1 = 0.4f; fx.Wait2 = 0.8f;
        chains.Add(fx);

        var a = s.Root.AddComponent<AccidentCutscene>();
        a.Next = impact; a.Player = victim; a.NextSceneForPlayerrevive = revive; a.delay = 2.4f;
        chains.Add(a);
        cues.Add(new(2.0f, a, nameof(AccidentCutscene.Nextscene)));
    }

    /// <summary>A brute breathes fire on a parked car: smoke, the flame, the car burns black, then the street in flames.</summary>
    private static void FireBreath(Stage s, List<Behaviour> chains, List<ShotTimeline.Cue> cues)
    {
        var old = s.Shot("FlameShot", s.P(-6f, 1.6f, -2f), s.P(-5f, 2f, 0.5f), s.P(1.5f, 1.2f, 2f), shown: true);
        var brute = s.Put(s.Set, Actor(EnemyModels.Build(EnemyKind.Brute)), s.P(-1f, 0, 0), 40);
        var car = s.Put(s.Set, VehicleModels.BuildCar(VehicleModels.YellowPaint, name: "Car"), s.P(3f, 0, 4f), 90);
        var black = s.Put(s.Set, VehicleModels.BuildCar(Color.Hex(0x141312), name: "BurntCar"), s.P(3f, 0, 4f), 90);
        black.Transform.LocalScale = new Vector3(1.03f, 1.03f, 1.03f);
        Darken(black);
        black.SetActive(false);
        var smoke = Effect(s.Set, "Smoke", s.P(3f, 0.3f, 4f), Color.Hex(0x2A2A2A, 0.7f), rate: 25, speed: 1.6f, life: 2.5f, size: 1.4f, gravity: -0.6f, additive: false);
        var flame = Effect(s.Set, "FlameJet", s.P(-0.6f, 2.1f, 0.6f), Color.Hex(0xFFB030), rate: 160, speed: 9f, life: 0.5f, size: 0.7f, spread: 0.12f,
            toward: s.P(3f, 0.8f, 4f) - s.P(-0.6f, 2.1f, 0.6f));
        var fire = Effect(s.Set, "CarFire", s.P(3f, 1f, 4f), Color.Hex(0xFF6A1A), rate: 120, speed: 3f, life: 0.9f, size: 1f, gravity: -2f);

        var wide = s.Shot("BurningStreetShot", s.P(7f, 5f, -8f), s.P(5f, 4f, -6f), s.P(2f, 1f, 3f), shown: false);

        var particles = s.Root.AddComponent<cutsceneparticleon>();
        particles.Particle1 = smoke.GameObject; particles.particle2 = flame.GameObject; particles.Enemy2 = brute;
        particles.planeblack = FadePanel(s.Root);
        var f = s.Root.AddComponent<FireBreathCutscene>();
        f.enemyfire = fire.GameObject; f.blackcar = black; f.car = car; f.next = wide; f.old = old;
        chains.Add(particles);
        chains.Add(f);
        cues.Add(new(0.3f, particles, nameof(cutsceneparticleon.particle1on)));
        cues.Add(new(0.6f, particles, nameof(cutsceneparticleon.Particle2on)));
        cues.Add(new(3.4f, f, nameof(FireBreathCutscene.fire)));
        cues.Add(new(13.6f, particles, nameof(cutsceneparticleon.planeon)));
    }

    /// <summary>A rifleman fits a bomb to a wall; then the bomb close up as it sparks and smokes.</summary>
    private static void Bomb(Stage s, List<Behaviour> chains)
    {
        var old = s.Shot("FittingShot", s.P(-4f, 1.4f, -3.5f), s.P(-3f, 1.2f, -2.5f), s.P(0.5f, 0.8f, 1f), shown: true, seconds: 3.5f);
        var fitter = s.Put(s.Set, Actor(EnemyModels.Build(EnemyKind.Rifleman)), s.P(0, 0, 0), 35);
        BombModel(s.Set, s.P(0.9f, 0.35f, 1.1f));

        var close = s.Shot("BombShot", s.P(2.6f, 1.1f, 2.9f), s.P(2.1f, 0.8f, 2.3f), s.P(0.7f, 0.4f, 0.9f), shown: false, seconds: 8f);
        var sparks = Effect(s.Set, "Sparks", s.P(0.9f, 0.55f, 1.1f), Color.Hex(0xFFE080), rate: 60, speed: 3.5f, life: 0.4f, size: 0.12f, gravity: 6f);
        var smoke = Effect(s.Set, "Smoke", s.P(0.9f, 0.5f, 1.1f), Color.Hex(0x303030, 0.6f), rate: 14, speed: 0.8f, life: 2.5f, size: 0.9f, gravity: -0.4f, additive: false);
        var p = close.AddComponent<ParticleOn>();
        p.delayparticle = 0.8f; p.particleenemy = sparks.GameObject; p.heliparticle = smoke.GameObject;
        chains.Add(p);

        var b = fitter.AddComponent<BombFit>();
        b.delay = 0.8f; b.next = close; b.old = old;
        chains.Add(b);
    }

    /// <summary>A runner climbs into a car, and the car pulls away down the street.</summary>
    private static void EnemyInCar(Stage s, List<Behaviour> chains, List<ShotTimeline.Cue> cues)
    {
        var old = s.Shot("BoardingShot", s.P(-5f, 1.5f, -4f), s.P(-4.2f, 1.6f, -2.8f), s.P(1f, 1f, 1.5f), shown: true, seconds: 4f);
        var runner = s.Put(s.Set, Actor(EnemyModels.Build(EnemyKind.Runner)), s.P(-0.2f, 0, 1.5f), 90);
        var car = s.Put(s.Set, VehicleModels.BuildCar(Color.Hex(0x23262E), name: "Car"), s.P(1.6f, 0, 1.5f), 0);
        var away = s.Shot("GetawayShot", s.P(-3f, 2.2f, -6f), s.P(-2f, 3f, -4f), s.P(1.6f, 0.8f, 12f), shown: false, seconds: 8f);
        // The car pulls away once the door has shut: the boarding takes 1.4 + 1 + 0.8 s.
        var drive = car.AddComponent<CutsceneDrive>();
        drive.Delay = 3.4f; drive.Speed = 9f; drive.Seconds = 8f;

        var e = s.Root.AddComponent<enemyInCar>();
        e.Enemy = runner; e.NextScene = away; e.OldScene = old;
        chains.Add(e);
        cues.Add(new(1.4f, e, nameof(enemyInCar.GetInCar)));
    }

    // ---- pieces ----

    /// <summary>A model that only acts: its rig, idle pose and the cutscene moves.</summary>
    private static GameObject Actor(GameObject model)
    {
        var anim = RigPoses.Install(model, hero: false);
        CutscenePoses.Install(anim);
        return model;
    }

    private static void Darken(GameObject car)
    {
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true))
            if (r.SharedMaterial is { } m && m.Emission == Color.Black)
                r.SharedMaterial = Mat(Color.Lerp(m.Color, Color.Hex(0x121110), 0.8f));
    }

    private static void BombModel(GameObject parent, Vector3 at)
    {
        var bomb = new GameObject("Bomb");
        bomb.Transform.SetParent(parent.Transform, false);
        bomb.Transform.Position = at;
        Part(bomb, "Case", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.6f, 0.4f, 0.35f), Mat(Color.Hex(0x3A3F2A)));
        Part(bomb, "Tube", PrimitiveType.Cylinder, new Vector3(-0.15f, 0.1f, -0.2f), new Vector3(0.14f, 0.25f, 0.14f), Mat(Color.Hex(0xB3202A)), new Vector3(0, 0, 90));
        Part(bomb, "Timer", PrimitiveType.Cube, new Vector3(0.1f, 0.1f, -0.19f), new Vector3(0.25f, 0.12f, 0.04f), Glow(Color.Hex(0xFF3030), 2.5f));
    }

    private static ParticleSystem Effect(GameObject parent, string name, Vector3 at, Color color, float rate, float speed, float life, float size,
        float gravity = 0f, float spread = 0.5f, Vector3? toward = null, bool additive = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = at;
        // Particles leave along the object's up.
        if (toward is { } d) go.Transform.Rotation = Quat.FromToRotation(Vec3.Up, d);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartColor = color; ps.EndColor = color.WithAlpha(0f);
        ps.RatePerSecond = rate; ps.StartSpeed = speed; ps.StartLifetime = life; ps.StartSize = size;
        ps.Spread = spread; ps.Gravity = gravity; ps.Additive = additive; ps.Loop = true;
        go.SetActive(false);
        return ps;
    }

    /// <summary>A one-shot burst made as a template at a place, for effects that copy it where it stands.</summary>
    private static GameObject BurstTemplate(string name, Vector3 at, Color color)
    {
        var t = GameObject.CreateTemplate(name);
        t.Transform.Position = at;
        var ps = t.AddComponent<ParticleSystem>();
        ps.StartColor = color; ps.EndColor = color.WithAlpha(0f);
        ps.RatePerSecond = 0; ps.Burst = 90; ps.StartSpeed = 5f; ps.StartLifetime = 0.9f; ps.StartSize = 0.3f;
        ps.Spread = 1f; ps.Loop = false; ps.Duration = 0.5f;
        t.AddComponent<DestroyObjectC>().duration = 2f;
        return t;
    }

    /// <summary>Bars that slide in at the top and bottom, the skip hint, and the black fade a cutscene may call for.</summary>
    private static void Frame(GameObject root)
    {
        var canvas = UiKit.Canvas("CutsceneCanvas", FrameOrder);
        canvas.Transform.SetParent(root.Transform, false);
        foreach (var (name, anchor, sign) in new[] { ("TopBar", Anchor.Top, 1f), ("BottomBar", Anchor.Bottom, -1f) })
        {
            var bar = UiKit.Element(canvas, name, anchor, 0, 0, 3000, 84);
            UiKit.AddImage(bar, Color.Black, catchesClicks: false);
            bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -42f * sign);
            UiKit.SlideIn(bar, new Vector2(0, 84f * sign), 170f);
        }
        var hint = UiKit.Label(canvas, "SkipHint", "SKIP   Esc / Enter / (A)", Anchor.BottomRight, -170, -30, 300, 30, 20, Palette.TextDim, TextAnchor.MiddleRight);
        hint.RaycastTarget = false;
    }

    private static GameObject FadePanel(GameObject root)
    {
        var canvas = root.Transform.Find("CutsceneCanvas")?.GameObject ?? UiKit.Canvas("CutsceneCanvas", FrameOrder);
        var fade = UiKit.Fill(canvas, "FadeToBlack");
        UiKit.AddImage(fade, Color.Black.WithAlpha(0.85f), catchesClicks: false);
        fade.SetActive(false);
        return fade;
    }
}
