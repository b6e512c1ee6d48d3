/*
 * Builds heroes, vehicles, enemies and effect templates in an empty scene and checks their parts,
 * materials and playback. NewHost gives the tests that create objects a host with a loaded scene,
 * which they dispose themselves. Where movement or fading matters, the test steps the host and
 * then reads the components again.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Scenes;

public class ModelTests
{
    private static GameHost NewHost()
    {
        var host = new GameHost(new HostOptions());
        host.SceneManager.Register("Empty", _ => { });
        host.LoadSceneNow("Empty");
        return host;
    }

    /// <summary>
    /// Ids go into a set, inactive parts included, so two models are compared by the materials they
    /// use, whatever the order or number of parts.
    /// </summary>
    private static HashSet<int> MaterialIds(GameObject go) =>
        go.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial!.Id).ToHashSet();

    [Fact]
    public void Shop_lists_six_heroes_with_rising_prices_the_first_free()
    {
        Assert.Equal(6, HeroModels.Count);
        Assert.Equal(new[] { 0, 500, 1000, 2000, 3500, 5000 }, HeroModels.Prices);
        Assert.Equal(6, HeroModels.Names.Distinct().Count());
        for (int i = 0; i < HeroModels.Count; i++)
            for (int k = 0; k < 3; k++) Assert.InRange(HeroModels.Stat(i, k), 0.01f, 1f);
        // Indices on either side of the six heroes give 0 instead of throwing; a real stat is at
        // least 0.01, so 0 cannot be mistaken for one.
        Assert.Equal(0f, HeroModels.Stat(6, 0));
        Assert.Equal(0f, HeroModels.Stat(-1, 0));
    }

    [Fact]
    public void Every_hero_looks_different_and_has_the_rig_the_animation_uses()
    {
        using var host = NewHost();
        var looks = new List<HashSet<int>>();
        for (int i = 0; i < HeroModels.Count; i++)
        {
            var hero = HeroModels.Build(i);
            Assert.Equal(HeroModels.Names[i], hero.Name);
            foreach (var part in new[] { "Rig/Hips", "Rig/Hips/Torso", "Rig/Hips/Torso/Head", "Rig/Hips/Torso/ArmL", "Rig/Hips/Torso/ArmR", "Rig/Hips/LegL", "Rig/Hips/LegR", "Rig/Hips/Torso/Head/Eyes" })
                Assert.NotNull(hero.Transform.Find(part));
            Assert.True(ModelKit.PartCount(hero) > 25);
            // The visor glows.
            Assert.Contains(hero.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial!.Emission != Color.Black);
            looks.Add(MaterialIds(hero));
        }
        // Six heroes make 15 pairs. Sharing some materials is fine; only two identical sets fail.
        for (int a = 0; a < looks.Count; a++)
            for (int b = a + 1; b < looks.Count; b++)
                Assert.False(looks[a].SetEquals(looks[b]), $"heroes {a} and {b} share their whole look");
    }

    [Fact]
    public void Materials_are_shared_within_a_run_and_fresh_for_the_next()
    {
        // Declared outside both hosts so the first run's material can be compared with the one the
        // second run makes for the same colour.
        Material first;
        using (var host = NewHost())
        {
            first = ModelKit.Mat(Color.Red);
            Assert.Same(first, ModelKit.Mat(Color.Red));
        }
        using (var host = NewHost()) Assert.NotSame(first, ModelKit.Mat(Color.Red));
    }

    [Fact]
    public void Vehicles_and_enemies_carry_their_named_points()
    {
        using var host = NewHost();
        var car = VehicleModels.BuildCar(VehicleModels.Red);
        foreach (var n in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR", "MuzzleL", "MuzzleR" }) Assert.NotNull(car.Transform.Find(n));
        var drone = VehicleModels.BuildDrone();
        drone.AddComponent<RotorSpin>();
        foreach (var n in new[] { "Body/Rotor1", "Body/Rotor4", "MuzzleL", "MuzzleR" }) Assert.NotNull(drone.Transform.Find(n));
        // A quaternion is a struct, so this keeps the old rotation while the frames below turn the
        // rotor.
        var before = drone.Transform.Find("Body/Rotor1")!.LocalRotation;
        host.RunFrames(3);
        Assert.NotEqual(before, drone.Transform.Find("Body/Rotor1")!.LocalRotation);

        foreach (EnemyKind kind in Enum.GetValues<EnemyKind>())
        {
            var e = EnemyModels.Build(kind);
            Assert.NotNull(e.Transform.Find("HeadTop"));
            // Comparing the two booleans checks both ways: a rifleman without a muzzle fails, and
            // so does another kind that has one.
            Assert.Equal(kind == EnemyKind.Rifleman, e.GetComponentsInChildren<Transform>().Any(t => t.GameObject.Name == "Muzzle"));
        }
    }

    [Fact]
    public void Effect_copies_show_particles_and_flashes_then_fade()
    {
        using var host = NewHost();
        var fx = EffectTemplates.Create();
        Assert.Equal(8, fx.Powers.Length);
        Assert.Equal(8, EffectTemplates.PowerNames.Length);
        foreach (var t in fx.All)
        {
            Assert.True(t.IsTemplate);
            // Meshes and particle systems are joined under their common base type, since either is
            // enough for a template to have something to show.
            Assert.NotEmpty(t.GetComponentsInChildren<MeshRenderer>(true).Concat<Component>(t.GetComponentsInChildren<ParticleSystem>(true)));
        }
        var boom = EngineObject.Instantiate(fx.DeathExplosion, new Vector3(3, 0, 3), Quaternion.Identity);
        host.RunFrames(2);
        // The particles are counted after two frames, early in the burst, and summed over all the
        // systems in the copy.
        Assert.True(boom.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 50);
        host.RunFor(1f);
        // One second later the fireball is expected to have switched its own renderer off, while
        // its object can still be found.
        var ball = boom.Transform.Find("Fireball")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.False(ball.Enabled);
        // The template itself is untouched by its copy fading.
        Assert.True(fx.DeathExplosion.Transform.Find("Fireball")!.GameObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Shown_again_an_effect_object_plays_again()
    {
        using var host = NewHost();
        var fx = EffectTemplates.Create();
        var rift = EngineObject.Instantiate(fx.Powers[4], Vector3.Zero, Quaternion.Identity);
        rift.SetActive(false);
        host.RunFrames(1);
        rift.SetActive(true);
        host.RunFrames(3);
        // Hidden and shown with no frame between, so the replay has to come from the activation
        // itself and not from a frame that saw the object hidden.
        rift.SetActive(false);
        rift.SetActive(true);
        host.RunFrames(2);
        var embers = rift.Transform.Find("Embers")!.GameObject.GetComponent<ParticleSystem>()!;
        Assert.True(embers.IsPlaying);
        Assert.True(embers.ParticleCount > 0);
        // The shard's renderer must be on again too, so a replay restores the meshes as well as
        // the particles.
        Assert.True(rift.Transform.Find("Shard")!.GameObject.GetComponent<MeshRenderer>()!.Enabled);
    }
}
