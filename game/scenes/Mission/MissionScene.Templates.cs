using System.Numerics;
using Platform;
using Platform.Kit;
using Platform.Vehicles;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

public static partial class MissionScene
{
    public sealed class Templates
    {
        public GameObject HeroShot = null!, CarShot = null!, DroneShot = null!, EnemyShot = null!, Punch = null!;
        public GameObject[] Corpses = Array.Empty<GameObject>();
        public GameObject Spark = null!;
    }

    /// <summary>Gives the effect templates what makes them hurt: triggers, bodies and damage.</summary>
    private static Templates ArmTemplates(EffectTemplates fx)
    {
        var t = new Templates { Spark = fx.MuzzleFlash };
        // Each copy makes its own sound as it appears; the window makes the sounds from their names.
        Voice(fx.Shot, "shot", 0.5f);
        Voice(fx.CarShot, "shot", 0.6f);
        Voice(fx.DroneShot, "shot", 0.5f);
        Voice(fx.EnemyShot, "shot", 0.25f);
        Voice(fx.DeathExplosion, "explosion", 0.8f);
        foreach (var p in fx.Powers.Take(4)) Voice(p, "power", 0.8f);

        t.HeroShot = fx.Shot;
        t.HeroShot.Tag = Tags.Bullet;
        var ball = t.HeroShot.AddComponent<SphereCollider>();
        ball.Radius = 0.35f; ball.IsTrigger = true;
        var body = t.HeroShot.AddComponent<Rigidbody>();
        body.UseGravity = false; body.Mass = 1f;
        t.HeroShot.AddComponent<Bullet_Force>();
        t.HeroShot.AddComponent<destroy_WhenHit>();
        t.HeroShot.AddComponent<EndOnWall>().Spark = fx.MuzzleFlash;

        foreach (var (shot, sources) in new[] { (fx.CarShot, "car"), (fx.DroneShot, "drone") })
        {
            shot.Tag = Tags.Bullet;
            Flown(shot, 0.35f).Speed = 55f;
            shot.AddComponent<VehicleShot>().Vehicle = sources;
            shot.AddComponent<destroy_WhenHit>();
            shot.AddComponent<EndOnWall>().Spark = fx.MuzzleFlash;
        }
        t.CarShot = fx.CarShot;
        t.DroneShot = fx.DroneShot;

        // The body and mover a fired shot is given are on the template, so a copy's first flight adds none.
        t.EnemyShot = fx.EnemyShot;
        Flown(t.EnemyShot, 0.25f);

        // A brute's or runner's blow: a short, slow, nearly invisible shot that lands at arm's length.
        t.Punch = GameObject.CreateTemplate("Punch");
        Part(t.Punch, "Knuckle", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.35f, 0.35f, 0.35f), Glow(Color.Hex(0xFF7A2A), 1.5f));
        Flown(t.Punch, 0.5f);

        // Power effects one to four hurt what is near them.
        Damage(fx.Powers[0], 7, 1.4f, length: 18f, interval: 0.3f, duration: 1.2f);
        Damage(fx.Powers[1], 22, 6.5f, delay: 0.05f, shake: 0.25f);
        Damage(fx.Powers[2], 9, 2.2f, interval: 0.15f, duration: 2.5f);
        Damage(fx.Powers[3], 30, 10f, delay: 0.1f, shake: 0.4f);

        t.Corpses = Enum.GetValues<EnemyKind>().Select(k =>
        {
            var c = EnemyModels.Build(k, template: true);
            c.Name = EnemyModels.NameOf(k) + "Corpse";
            c.AddComponent<Corpse>();
            return c;
        }).ToArray();
        return t;
    }

    /// <summary>Copies made in a fight come from pools, made ahead (hidden, asleep) over the mission's first frames so
    /// the first shot allocates nothing either; the counts cover the most a mission has alive at once.</summary>
    private static void PoolTemplates(Templates t, EffectTemplates fx, PoolWarmer ahead)
    {
        ahead.Add(t.HeroShot, 14);
        ahead.Add(t.CarShot, 6);
        ahead.Add(t.DroneShot, 6);
        ahead.Add(t.EnemyShot, 10);
        ahead.Add(t.Punch, 4);
        ahead.Add(t.Spark, 8);
        ahead.Add(fx.DeathExplosion, 6);
        ahead.Add(fx.MissileBurst, 5);
        ahead.Add(fx.TransformBurst, 2);
        for (int i = 0; i < 4; i++) ahead.Add(fx.Powers[i], 3);
        foreach (var c in t.Corpses) ahead.Add(c, 6);
    }

    /// <summary>A shot flown by its mover: a trigger ball, on a kinematic body so that the physics reports what it
    /// touches and moves it not.</summary>
    private static ShotMover Flown(GameObject shot, float radius)
    {
        var ball = shot.AddComponent<SphereCollider>();
        ball.Radius = radius; ball.IsTrigger = true;
        var body = shot.AddComponent<Rigidbody>();
        body.IsKinematic = true; body.UseGravity = false;
        return shot.AddComponent<ShotMover>();
    }

    private static void Voice(GameObject template, string clip, float volume)
    {
        var a = template.AddComponent<AudioSource>();
        a.Clip = new AudioClip(clip, 0.5f);
        a.Volume = volume;
        a.PlayOnAwake = true;
        a.SpatialBlend = 1f;
    }

    private static AreaDamage Damage(GameObject go, int amount, float radius, float length = 0f, float delay = 0f, float interval = 0f, float duration = 0f, float shake = 0f)
    {
        var d = go.AddComponent<AreaDamage>();
        d.Damage = amount; d.Radius = radius; d.Length = length; d.Delay = delay; d.Interval = interval; d.Duration = duration; d.ShakeCamera = shake;
        return d;
    }
}
