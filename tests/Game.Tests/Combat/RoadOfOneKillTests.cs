/*
 * Plays one mission from a click on the shot button to the victory, with the contacts produced by
 * the physics instead of being handed over. Build sets the preferences, registers a scene with
 * hero, enemy, controller and button, loads it and returns the pieces in a Road. The test then
 * runs the host in stages and checks the state between them: hero active, shots out, enemy dead,
 * mission won, coins paid. The stages depend on each other, since each one starts from the time
 * and state the last one left.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Combat;

/// <summary>The whole way from the shot control to the victory, through the real physics.</summary>
public class RoadOfOneKillTests
{
    /// <summary>
    /// Carries the scene's objects out of the registration callback. The fields other than Host are
    /// filled only when the scene loads, so they are null until LoadSceneNow has run.
    /// </summary>
    private sealed class Road
    {
        public GameHost Host = null!;
        public GameObject Enemy = null!, Hero = null!;
        public StatusC Status = null!;
        public Game_Controls Controller = null!;
    }

    private static Road Build()
    {
        var r = new Road();
        r.Host = new GameHost(new HostOptions { FixedFrameTime = Fixture.Step });
        // The preferences are written before the scene loads, so components that read them at
        // startup find mission 1 selected.
        r.Host.Prefs.SetInt(PrefKeys.CurrentMission, 1);
        r.Host.Prefs.SetInt(PrefKeys.ItemInPlay, 0);
        r.Host.SceneManager.Register(SceneNames.GameScene, _ =>
        {
            r.Hero = new GameObject("Hero") { Tag = Tags.Player };
            r.Hero.AddComponent<Health_System>().healthInitial = 200;
            // The hero and the mission object start inactive. The test expects the hero to be
            // active after one second, so something in the running scene has to switch it on.
            r.Hero.SetActive(false);
            foreach (var (tag, x) in new[] { (Tags.Bullet1, -0.3f), (Tags.Bullet2, 0.3f) })
            {
                var muzzle = new GameObject(tag) { Tag = tag };
                muzzle.Transform.SetParent(r.Hero.Transform);
                // The muzzles sit at x -0.3 and 0.3, height 1.2. The enemy's box spans x -1 to 1
                // and y 0 to 2, so shots of radius 0.15 flying straight along Z meet it from
                // either side.
                muzzle.Transform.LocalPosition = new Vector3(x, 1.2f, 0.6f);
            }
            var aim = new GameObject("Aim") { Tag = Tags.Robot_Direction };
            aim.Transform.SetParent(r.Hero.Transform);

            var setup = new GameObject("Mission1");
            setup.AddComponent<Mission_scenerio>().enemies = 1;
            setup.SetActive(false);

            var shot = GameObject.CreateTemplate("HeroShot");
            shot.Tag = Tags.Bullet;
            // Both the shot and the enemy's box are triggers without a solid side, and a trigger
            // contact needs a rigidbody on at least one of them. This body provides it, and
            // without gravity the shot keeps its height.
            var body = shot.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Mass = 0.1f;
            var ball = shot.AddComponent<SphereCollider>();
            ball.Radius = 0.15f;
            ball.IsTrigger = true;
            shot.AddComponent<Bullet_Force>();

            r.Enemy = new GameObject("Enemy") { Tag = Tags.Enemy };
            r.Enemy.Transform.Position = new Vector3(0, 0, 12);
            r.Status = r.Enemy.AddComponent<StatusC>();
            r.Status.health = 10;
            r.Status.deathBody = GameObject.CreateTemplate("Corpse");
            r.Status.Death_partical = GameObject.CreateTemplate("DeathFx");
            var box = r.Enemy.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 1);
            box.Center = new Vector3(0, 1, 0);
            box.IsTrigger = true;
            r.Enemy.AddComponent<Bullet_Health>();

            var controller = new GameObject(ObjectNames.Game_controller);
            r.Controller = controller.AddComponent<Game_Controls>();
            r.Controller.Players = new[] { r.Hero };
            r.Controller.Missions = new[] { setup };
            GameObject Panel(string name, bool shown) { var p = new GameObject(name); p.SetActive(shown); return p; }
            // PlayOnAwake is off so that the sound does not start with the scene.
            AudioSource Sound(string name) { var a = new GameObject(name).AddComponent<AudioSource>(); a.PlayOnAwake = false; a.Clip = new AudioClip(name, 1f); return a; }
            r.Controller.Inputs = Panel("Inputs", true);
            r.Controller.TotalScore = new GameObject("TotalScore").AddComponent<Text>();
            r.Controller.VictorySound = Sound("VictorySound");
            r.Controller.Mc_P = Panel("Mc_P", false);
            var map = new GameObject("MiniMap");
            map.AddComponent<Canvas>();
            r.Controller.MiniMap = map;
            var forms = controller.AddComponent<PlayerTransformation>();
            forms.Robots = new[] { r.Hero };
            forms.Bullet = shot;

            var hud = new GameObject("HUD");
            hud.AddComponent<Canvas>();
            var fire = new GameObject("ShotButton");
            fire.Transform.SetParent(hud.Transform);
            fire.AddComponent<Image>();
            // The listener ties the button to forms.Bullets, so the test fires by clicking the
            // control by name and not by calling the method.
            fire.AddComponent<Button>().OnClick.AddListener(forms.Bullets);
        });
        r.Host.LoadSceneNow(SceneNames.GameScene);
        return r;
    }

    [Fact]
    public void The_shot_control_ends_in_a_paid_victory()
    {
        var r = Build();
        using var _ = r.Host;
        r.Host.RunFor(1f);
        Assert.True(r.Hero.ActiveInHierarchy);
        Assert.Equal(0, Game_Controls.Kills);
        Assert.False(r.Controller.Won);
        // Read before the shot, so the payment is checked as a difference of 130 and not as a
        // total.
        int coins = PlayerPrefs.GetInt(PrefKeys.TotalCoins, 0);

        r.Host.ClickButton("ShotButton");
        // Brackets the firing delay: nothing is out 0.18 seconds after the click, and both shots
        // are out by 0.22, one for each of the two muzzles. The enemy's health is still 10 because
        // the shots have over ten units to cover.
        r.Host.RunFor(0.18f);
        Assert.Equal(0, Fixture.CopiesOf("HeroShot"));
        r.Host.RunFor(0.04f);
        Assert.Equal(2, Fixture.CopiesOf("HeroShot"));
        Assert.Equal(10, r.Status.health);

        Assert.True(r.Host.RunUntil(() => Game_Controls.Kills == 1, 2f), "the shots should reach the enemy");
        Assert.Equal(0, r.Status.health);
        Assert.True(r.Status.death_check);
        Assert.True(r.Host.RunUntil(() => r.Controller.Won, 0.05f));
        Assert.Equal("200", r.Controller.TotalScore!.text);
        Assert.True(r.Controller.Mc_P!.ActiveSelf);
        // The kill and the victory are visible at once, but the enemy's removal and its corpse are
        // checked one frame later.
        r.Host.Frame();
        Assert.True(r.Enemy.IsDestroyed);
        Assert.Equal(1, Fixture.CopiesOf("Corpse"));
        Assert.Equal(coins + 130, PlayerPrefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.MissionCompleted(1), 0));
    }
}
