/*
 * Checks how heroes, pets and enemies come into a scene and how gates send the hero to another
 * one. Most tests build a small scene through Fixture.Host, step it and read back positions,
 * preferences, copies and static flags. The two gate tests create their own GameHost because they
 * need a second scene registered as the destination. Static flags such as SpawnPlayerC.onLoadGame
 * and GlobalConditionC.freezePlayer are set after the scene is built and before the step that
 * reads them.
 */
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Tests.Combat;

public class SpawningTests
{
    private static GameObject HeroTemplate()
    {
        var t = GameObject.CreateTemplate("Hero");
        t.Tag = "Player";
        t.AddComponent<StatusC>();
        return t;
    }

    /// <summary>
    /// No object tagged Player exists at the start, so the spawner has to make one from its
    /// template. The stored coordinates must match the spawner's own position, (3, 1, -4).
    /// </summary>
    [Fact]
    public void A_fresh_map_creates_the_hero_gives_it_the_camera_stores_where_and_locks_the_cursor()
    {
        OrbitCamera orbit = null!;
        using var host = Fixture.Host(() =>
        {
            var cam = new GameObject("Cam") { Tag = "MainCamera" };
            orbit = cam.AddComponent<OrbitCamera>();
            var sp = new GameObject("HeroSpawn").AddComponent<SpawnPlayerC>();
            sp.player = HeroTemplate();
            sp.Transform.Position = new Vector3(3, 1, -4);
        });
        host.Frame();
        var hero = GameObject.FindWithTag("Player")!;
        Assert.Same(hero.Transform, orbit.Target);
        Assert.Equal((3f, 1f, -4f), (PlayerPrefs.GetFloat("PlayerX"), PlayerPrefs.GetFloat("PlayerY"), PlayerPrefs.GetFloat("PlayerZ")));
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);
    }

    /// <summary>
    /// The hero starts at x 1 and Gate2 stands at x 10. Only the first row moves it: the second has
    /// a saved game loading, and the third names a point that does not exist, so both stay at 1.
    /// The stored PlayerX must follow the final position in each row.
    /// </summary>
    [Theory]
    [InlineData(false, "Gate2", 10f)]
    [InlineData(true, "Gate2", 1f)]
    [InlineData(false, "Nowhere", 1f)]
    public void A_carried_over_hero_goes_to_its_named_point_unless_a_saved_game_is_loading(bool loading, string point, float x)
    {
        GameObject hero = null!, extraCam = null!, keptCam = null!;
        using var host = Fixture.Host(() =>
        {
            hero = new GameObject("Hero") { Tag = "Player" };
            hero.AddComponent<StatusC>().spawnPointName = point;
            hero.Transform.Position = new Vector3(1, 0, 1);
            new GameObject("Gate2").Transform.Position = new Vector3(10, 0, 5);
            keptCam = new GameObject("KeptCam") { Tag = "MainCamera" };
            extraCam = new GameObject("MapCam") { Tag = "MainCamera" };
            new GameObject("HeroSpawn").AddComponent<SpawnPlayerC>().player = HeroTemplate();
        });
        // Both statics are set after the scene is built but before its first frame, which is when
        // the spawner acts. MainCamera decides which of the two tagged cameras survives.
        AttackComponent.MainCamera = keptCam;
        SpawnPlayerC.onLoadGame = loading;
        host.Frame();
        Assert.Equal(x, hero.Transform.Position.X);
        Assert.Equal(x, PlayerPrefs.GetFloat("PlayerX"));
        // The flag has to be cleared once used, or the next map would also be treated as a loading
        // game.
        Assert.False(SpawnPlayerC.onLoadGame);
        // The spawner has a template here too, so a single tagged hero shows that none was created
        // beside the existing one.
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.True(extraCam.IsDestroyed);
        Assert.False(keptCam.IsDestroyed);
    }

    /// <summary>
    /// From 5 at level 1 to 500 at level 100 the line rises by 495 / 99 = 5 a level. The exact
    /// values at levels 2 and 50 would be 10 and 250, yet the rows expect 9 and 249, so a change to
    /// rounding breaks them. Level 101 goes on to 505 without a cap. With a top level of 1 the line
    /// has no length, and the expected result is 0, not the minimum of 5.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 5)]
    [InlineData(2, 100, 9)]
    [InlineData(50, 100, 249)]
    [InlineData(100, 100, 500)]
    [InlineData(101, 100, 505)]
    [InlineData(1, 1, 0)]
    [InlineData(7, 1, 0)]
    public void Pet_stats_follow_the_line_from_level_one_to_the_top_level(int level, int maxLevel, int atk)
    {
        using var host = Fixture.Host(() => { });
        var pet = new GameObject("Pet");
        var s = pet.AddComponent<StatusC>();
        var sp = new GameObject("Summon").AddComponent<SpawnPetC>();
        sp.currentLv = level; sp.maxLevel = maxLevel;
        sp.minStatus.atk = 5; sp.maxStatus.atk = 500;
        sp.maxStatus.maxHealth = 300;
        sp.CalculateStatLv(pet);
        Assert.Equal(atk, s.atk);
        // A freshly scaled pet must start at full health, whatever maximum the level gave it.
        Assert.Equal(s.maxHealth, s.health);
        if (maxLevel == 1) Assert.Equal(0, s.maxHealth);
    }

    /// <summary>
    /// Casts twice with the same skill and compares the pet held by the caster after each cast. The
    /// caster is level 50, so the pet's attack must be 249, the same figure as the level 50 row of
    /// the stat theory.
    /// </summary>
    [Fact]
    public void A_second_summon_sends_the_first_pet_through_its_death_and_scales_the_new_one_to_the_caster()
    {
        GameObject caster = null!, summon = null!;
        using var host = Fixture.Host(() =>
        {
            caster = new GameObject("Hero") { Tag = "Player" };
            caster.AddComponent<StatusC>().level = 50;
            caster.AddComponent<AttackComponent>();
            var pet = GameObject.CreateTemplate("Wolf");
            var ps = pet.AddComponent<StatusC>();
            ps.deathBody = GameObject.CreateTemplate("WolfBones");
            pet.AddComponent<AllyAi>();
            summon = GameObject.CreateTemplate("SummonOrb");
            var sp = summon.AddComponent<SpawnPetC>();
            sp.petTemplate = pet; sp.autoSetLvStatus = true;
            sp.minStatus.atk = 5; sp.maxStatus.atk = 500;
            var skill = caster.AddComponent<SummonSkill>();
            // A cooldown of zero lets the second cast follow one frame after the first.
            skill.summonObject = summon; skill.cooldown = 0f;
        });
        host.Frame();
        var skill = caster.GetComponent<SummonSkill>()!;
        skill.Cast();
        host.Frame();
        var first = caster.GetComponent<AttackComponent>()!.Pet!;
        Assert.Same(caster, first.GetComponent<AllyAi>()!.Master);
        Assert.Equal(249, first.GetComponent<StatusC>()!.atk);
        Assert.Equal(0, Fixture.CopiesOf("WolfBones"));
        skill.Cast();
        host.Frame();
        var second = caster.GetComponent<AttackComponent>()!.Pet!;
        Assert.NotSame(first, second);
        // The bones are the wolf's deathBody, so one copy shows that the first pet died and was
        // not just removed. The orb must leave no copy after either cast.
        Assert.Equal(1, Fixture.CopiesOf("WolfBones"));
        Assert.Equal(0, Fixture.CopiesOf("SummonOrb"));
    }

    /// <summary>
    /// With a delay of 1 the enemy is absent at 0.9 seconds and present at 1.1, and the respawner
    /// itself is gone by 2.2. It is looked up as plain Ghoul, so a copy still carrying the (Clone)
    /// ending would not be found.
    /// </summary>
    [Fact]
    public void The_respawner_brings_the_enemy_back_named_as_its_template_or_leaves_without_points()
    {
        RespawnMonsterC with = null!;
        GameObject point = null!;
        using var host = Fixture.Host(() =>
        {
            point = new GameObject("P") { Tag = "SpawnPoint" };
            point.Transform.Position = new Vector3(20, 0, 20);
            with = new GameObject("Respawn").AddComponent<RespawnMonsterC>();
            with.enemy = GameObject.CreateTemplate("Ghoul");
            with.delay = 1f; with.randomPoint = 2f;
        });
        host.RunFor(0.9f);
        Assert.Null(GameObject.Find("Ghoul"));
        host.RunFor(0.2f);
        var ghoul = GameObject.Find("Ghoul")!;
        // The random offset is only added, between 0 and randomPoint on X and Z, so a point at 20
        // gives 20 to 22.
        Assert.InRange(ghoul.Transform.Position.X, 20f, 22f);
        Assert.InRange(ghoul.Transform.Position.Z, 20f, 22f);
        host.RunFor(1.1f);
        Assert.True(with.IsDestroyed);

        // With its only point inactive, the second respawner finds nowhere to place an enemy. It
        // still lasts beyond 1.9 seconds and is gone by 2.1, leaving no Ghoul2.
        point.SetActive(false);
        var without = new GameObject("Respawn2").AddComponent<RespawnMonsterC>();
        without.enemy = GameObject.CreateTemplate("Ghoul2");
        without.delay = 1f;
        host.RunFor(1.9f);
        Assert.False(without.IsDestroyed);
        host.RunFor(0.2f);
        Assert.True(without.IsDestroyed);
        Assert.Null(GameObject.Find("Ghoul2"));
    }

    /// <summary>
    /// A hero passes unless it is frozen and the gate refuses mounts, which is the third row. The
    /// fourth row shows that another tag is turned away even when nothing else blocks it.
    /// </summary>
    [Theory]
    [InlineData("Player", false, true, true)]
    [InlineData("Player", true, true, true)]
    [InlineData("Player", true, false, false)]
    [InlineData("Enemy", false, true, false)]
    public void The_teleporter_sends_the_hero_on_and_the_mounts_away(string tag, bool frozen, bool allowMount, bool goes)
    {
        TeleporterC gate = null!;
        GameObject mount = null!;
        StatusC walker = null!;
        var host = new GameHost(new HostOptions { FixedFrameTime = Fixture.Step });
        host.SceneManager.Register("Test", _ =>
        {
            gate = new GameObject("Gate").AddComponent<TeleporterC>();
            gate.allowMountEnter = allowMount;
            gate.spawnPointName = "FromCity";
            mount = new GameObject("Mule") { Tag = "Mount" };
            mount.AddComponent<Mount>();
            walker = new GameObject("Walker") { Tag = tag }.AddComponent<StatusC>();
            // Keeps the walker 50 units from the gate, so the entry handed over below is the only
            // contact.
            walker.Transform.Position = new Vector3(50, 0, 0);
            walker.GameObject.AddComponent<SphereCollider>();
        });
        host.SceneManager.Register("Level1", _ => new GameObject("Level1Marker"));
        using var _ = host;
        host.LoadSceneNow("Test");
        host.Frame();
        GlobalConditionC.freezePlayer = frozen;
        Fixture.Enter(gate, walker.GetComponent<Collider>()!);
        host.Frame();
        Assert.Equal(goes, host.SceneManager.ActiveScene.Name == "Level1");
        // The point's name has to be on the traveller itself, since that is what the spawner in
        // the next map reads to place it.
        Assert.Equal(goes ? "FromCity" : "", walker.spawnPointName);
        Assert.Equal(goes, mount.IsDestroyed);
    }

    /// <summary>
    /// Two grants of 60 make 120. Reaching level 2 takes 100 of it and leaves 20, so a lost second
    /// grant would show up as level 1 with 60.
    /// </summary>
    [Fact]
    public void Two_experience_grants_both_pay_and_level_the_hero()
    {
        StatusC hero = null!;
        using var host = Fixture.Host(() =>
        {
            hero = new GameObject("Hero") { Tag = "Player" }.AddComponent<StatusC>();
            new GameObject("Grant1").AddComponent<GainEXPC>().expGain = 60;
            new GameObject("Grant2").AddComponent<GainEXPC>().expGain = 60;
        });
        host.Frame();
        Assert.Equal((2, 20), (hero.level, hero.exp));
    }
}

public class CityGateTests
{
    /// <summary>
    /// The offer is created active, so finding it hidden after the first frame shows that the gate
    /// hides it. Entering only shows it, leaving hides it again, and the scene changes only when G
    /// is pressed while the hero is inside.
    /// </summary>
    [Fact]
    public void Stepping_into_the_city_gate_only_offers_the_way_and_the_offer_taken_loads_the_quarter()
    {
        GateOutOfMission gate = null!;
        GameObject offer = null!, hero = null!;
        var host = new GameHost(new HostOptions { FixedFrameTime = Fixture.Step });
        host.SceneManager.Register("City", _ =>
        {
            gate = new GameObject("Gate").AddComponent<GateOutOfMission>();
            // The teleporter is a child of the gate and is found by this name. The entries below
            // go to the gate alone, so a scene change has to be started by the gate.
            new GameObject("Teleporter").Transform.SetParent(gate.Transform, false);
            gate.Transform.Find("Teleporter")!.GameObject.AddComponent<TeleporterC>();
            offer = new GameObject("Offer");
            gate.Offer = offer;
            hero = new GameObject("Hero") { Tag = "Player" };
            hero.Transform.Position = new Vector3(50, 0, 0);
            hero.AddComponent<SphereCollider>();
        });
        host.SceneManager.Register(SceneNames.Level1, _ => { });
        using var _ = host;
        host.LoadSceneNow("City");
        host.Frame();
        Assert.False(offer.ActiveSelf);
        var body = hero.GetComponent<Collider>()!;
        Fixture.Enter(gate, body);
        // Three frames give an unwanted load time to happen before the scene is checked.
        host.RunFrames(3);
        Assert.True(offer.ActiveSelf);
        Assert.Equal("City", host.SceneManager.ActiveScene.Name);
        Fixture.Exit(gate, body);
        Assert.False(offer.ActiveSelf);
        // The offer was withdrawn by the exit, so the hero has to enter again before the key press
        // counts.
        Fixture.Enter(gate, body);
        host.Input.Press(KeyCode.G);
        host.RunFrames(2);
        Assert.Equal(SceneNames.Level1, host.SceneManager.ActiveScene.Name);
        Assert.True(gate.Used);
    }
}
