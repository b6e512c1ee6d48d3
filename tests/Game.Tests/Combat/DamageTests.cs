/*
 * Checks how StatusC turns a hit into a result text and a health loss, how long a raised guard
 * holds, and what a death leaves behind. OnDamage and OnMagicDamage return the text shown for the
 * hit, so most tests compare that text first and the remaining health after it. Guard tests move
 * the clock to either side of the expected end, and death tests count kills and spawned copies.
 * Kills, DefeatCheck and PlayerDeath are static, so the expected values depend on them being reset
 * before each scene.
 */
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Tests.Combat;

public class DamageTests
{
    /// <summary>
    /// Builds one character in a fresh host. The set callback runs in the scene setup, before the
    /// first frame, so start-up code meets the changed fields.
    /// </summary>
    private static (GameHost, StatusC) Target(string tag = "Untagged", Action<StatusC>? set = null)
    {
        StatusC s = null!;
        var host = Fixture.Host(() =>
        {
            var go = new GameObject("Target") { Tag = tag };
            s = go.AddComponent<StatusC>();
            set?.Invoke(s);
        });
        host.Frame();
        return (host, s);
    }

    [Theory]
    [InlineData(30, 5, 100, "25")]
    [InlineData(30, 5, 150, "37")]
    [InlineData(4, 10, 100, "1")]
    [InlineData(0, 0, 100, "1")]
    [InlineData(50, 0, 0, "1")]
    [InlineData(250, 0, 40, "100")]
    public void Damage_is_reduced_by_defence_scaled_by_the_element_and_at_least_1(int amount, int defence, int effective, string text)
    {
        // Only element 2 gets the tested factor, and the hit uses element 2. The sum is (amount -
        // defence) * effective / 100 with the fraction dropped: (30 - 5) * 150 / 100 = 37.5 gives
        // 37. A result below 1, such as 4 - 10, becomes 1. Health of 1000 keeps every row far from
        // death.
        var (host, s) = Target(set: st => { st.def = defence; st.elementEffective[2].effective = effective; st.health = 1000; st.maxHealth = 1000; });
        using var _ = host;
        Assert.Equal(text, s.OnDamage(amount, 2));
        Assert.Equal(1000 - int.Parse(text, System.Globalization.CultureInfo.InvariantCulture), s.health);
    }

    [Fact]
    public void Defence_parts_add_up_and_magic_uses_the_magic_three()
    {
        // The physical hit meets 1 + 2 + 3 = 6, so 30 gives 24; the magic hit meets 30, so 40
        // gives 10. Health falls from the default 100 to 66.
        var (host, s) = Target(set: st => { st.def = 1; st.addDef = 2; st.buffDef = 3; st.mdef = 10; st.addMdef = 10; st.buffMdef = 10; });
        using var _ = host;
        Assert.Equal("24", s.OnDamage(30, 0));
        Assert.Equal("10", s.OnMagicDamage(40, 0));
        Assert.Equal(66, s.health);
    }

    [Theory]
    [InlineData(true, true, true, 0, "Evaded")]
    [InlineData(false, true, true, 100, "Invulnerable")]
    [InlineData(false, false, true, 0, "Guard")]
    [InlineData(false, false, false, 100, "Guard")]
    public void Dodge_invulnerable_guard_and_auto_guard_are_tested_in_that_order_and_cost_nothing(bool dodge, bool immortal, bool block, int autoGuard, string text)
    {
        var (host, s) = Target(set: st => { st.dodge = dodge; st.immortal = immortal; st.block = block; st.hiddenStatus.autoGuard = autoGuard; });
        using var _ = host;
        // In the first two rows several defences are on at once, so the text tells which one is
        // tested first. Repeating the hit 50 times shows that an auto guard of 100 never lets one
        // through.
        for (int i = 0; i < 50; i++) Assert.Equal(text, s.OnMagicDamage(30, 0));
        Assert.Equal(100, s.health);
    }

    [Fact]
    public void A_low_auto_guard_guards_only_some_hits()
    {
        // 1000 hits of 10 can take at most 10000, so the target cannot die midway and start
        // reporting raw amounts.
        var (host, s) = Target(set: st => { st.hiddenStatus.autoGuard = 20; st.health = st.maxHealth = st.totalMaxHealth = 100000; });
        using var _ = host;
        int guards = Enumerable.Range(0, 1000).Count(_ => s.OnDamage(10, 0) == "Guard");
        // The expected count is about 210 with a standard deviation near 13, so these bounds leave
        // over four deviations on each side for chance.
        Assert.InRange(guards, 150, 270); // 21 in 100
    }

    [Fact]
    public void A_dead_character_reports_the_raw_amount_and_keeps_its_health_and_a_bad_element_changes_nothing()
    {
        var (host, s) = Target(set: st => st.dead = true);
        using var _ = host;
        Assert.Equal("40", s.OnDamage(40, 0));
        Assert.Equal(100, s.health);
        s.dead = false;
        // An element outside the table answers "0", which sets it apart from a fully defended hit,
        // whose least result is 1.
        Assert.Equal("0", s.OnDamage(40, 5));
        Assert.Equal("0", s.OnDamage(40, -1));
        Assert.Equal(100, s.health);
    }
}

/// <summary>
/// Covers GuardUp and GuardBreak: the time a guard holds with and without a clip, and which wait
/// ends it when it is raised twice.
/// </summary>
public class GuardTests
{
    private static (GameHost, StatusC) Guarded(Action<StatusC>? set = null)
    {
        StatusC s = null!;
        var host = Fixture.Host(() =>
        {
            s = new GameObject("Guard").AddComponent<StatusC>();
            set?.Invoke(s);
        });
        host.Frame();
        return (host, s);
    }

    [Fact]
    public void A_guard_without_a_clip_lasts_three_quarters_of_a_second_and_does_not_stack()
    {
        var (host, s) = Guarded();
        using var _ = host;
        s.SendMessage("GuardUp", "");
        Assert.True(s.block);
        Assert.Equal("Guard", s.OnDamage(50, 0));
        host.RunFor(0.5f);
        // Raising a guard that is already up must not restart its 0.75 s. The checks fall at 0.74
        // s and 0.76 s from the first call; a restarted guard would still hold at 0.76 s.
        s.GuardUp("");
        host.RunFor(0.24f);
        Assert.True(s.block);
        host.RunFor(0.02f);
        Assert.False(s.block);
    }

    [Fact]
    public void A_guard_broken_early_and_raised_again_falls_when_the_first_wait_ends()
    {
        var (host, s) = Guarded();
        using var _ = host;
        s.GuardUp("");
        host.RunFor(0.3f);
        s.GuardBreak();
        Assert.False(s.block);
        s.GuardUp("");
        // This is 0.76 s after the first raise but only 0.46 s after the second. GuardBreak lowers
        // the flag without cancelling the first wait, and that wait then lowers the new guard too.
        host.RunFor(0.46f);
        Assert.False(s.block);
    }

    [Theory]
    [InlineData(false, "block", 1.2f)]   // legacy clip: its length, on layer 10
    [InlineData(true, "block", 0.5f)]    // animator: the clip playing on layer 0 once the driver plays it
    [InlineData(false, "missing", 0.75f)] // a clip the model lacks: the plain guard time, not a guard left up for good
    public void A_named_clip_sets_the_guard_time(bool animator, string clip, float expected)
    {
        GameObject model = null!;
        var (host, s) = Guarded(st =>
        {
            model = new GameObject("Model");
            model.Transform.SetParent(st.Transform);
            st.mainModel = model;
            st.useAnimator = animator;
            if (animator)
            {
                model.AddComponent<Animator>().AddState("block", 0.5f);
                st.GameObject.AddComponent<AnimatorDriver>();
            }
            else model.AddComponent<Animation>().AddClip(new AnimationClip("block", 1.2f));
        });
        using var _ = host;
        s.GuardUp(clip);
        // The two checks sit 0.02 s before and 0.02 s after the expected end, so a guard time from
        // the wrong source, say 0.75 instead of 0.5, fails one of them.
        host.RunFor(expected - 0.02f);
        Assert.True(s.block);
        host.RunFor(0.04f);
        Assert.False(s.block);
        if (!animator && clip == "block") Assert.Equal(10, model.GetComponent<Animation>()!["block"]!.Layer);
        if (animator) Assert.Equal("block", model.GetComponent<Animator>()!.CurrentState());
    }
}

/// <summary>
/// Follows Death through its three outcomes: an enemy is counted and removed, a hero stays in the
/// scene with no health, and a character without a corpse template stops early with a log line.
/// </summary>
public class DeathTests
{
    private static GameHost Scene(string tag, out StatusC s, int health = 10, bool withBody = true)
    {
        // A lambda cannot capture an out parameter, so the component is held in a local and handed
        // out once the host is built.
        StatusC st = null!;
        var host = Fixture.Host(() =>
        {
            var body = withBody ? GameObject.CreateTemplate("Corpse") : null;
            var fx = GameObject.CreateTemplate("DeathFx");
            var go = new GameObject("Victim") { Tag = tag };
            go.Transform.Position = new Vector3(4, 2, 6);
            st = go.AddComponent<StatusC>();
            st.health = health;
            st.deathBody = body;
            st.Death_partical = fx;
        });
        host.Frame();
        s = st;
        return host;
    }

    [Fact]
    public void A_lethal_hit_on_an_enemy_counts_one_kill_removes_it_and_leaves_one_corpse_and_a_short_effect()
    {
        using var host = Scene("Enemy", out var s);
        Assert.Equal("10", s.OnDamage(10, 0));
        Assert.Equal(0, s.health);
        // The enemy is dead but not yet removed in this frame. A further hit returns its raw
        // amount, and neither it nor a direct Death call may add a second kill or corpse.
        Assert.Equal("3", s.OnDamage(3, 0));
        s.Death();
        Assert.Equal(1, Game_Controls.Kills);
        Assert.True(Game_Controls.DefeatCheck);
        Assert.False(Game_Controls.PlayerDeath);
        // Both points come from the victim's place at height 2: one lies 1.5 lower, the other 0.7
        // lower.
        Assert.Equal(new Vector3(4, 0.5f, 6), s.Position);
        Assert.Equal(new Vector3(4, 1.3f, 6), s.Position1);
        Assert.Equal(1, Fixture.CopiesOf("Corpse"));
        Assert.Equal(1, Fixture.CopiesOf("DeathFx"));

        host.Frame();
        Assert.True(s.GameObject.IsDestroyed);
        // Even after the object is destroyed, code that still holds the component can call Death,
        // and the kill count must stay at 1.
        s.Death();
        Assert.Equal(1, Game_Controls.Kills);
        host.RunFor(2f);
        Assert.Equal(1, Fixture.CopiesOf("Corpse"));
        Assert.Equal(0, Fixture.CopiesOf("DeathFx"));
    }

    [Fact]
    public void The_hero_stays_with_0_health_and_each_further_hit_repeats_its_death()
    {
        using var host = Scene("Player", out var s);
        var ui = s.GameObject.AddComponent<UiMaster>();
        s.OnDamage(25, 0);
        Assert.True(Game_Controls.PlayerDeath);
        Assert.True(ui.UiDestroyed);
        Assert.Equal(0, Game_Controls.Kills);
        // Unlike an enemy, the hero runs its death again for this second hit, which is why two
        // corpses are expected below.
        Assert.Equal("5", s.OnDamage(5, 0));
        host.Frame();
        Assert.False(s.GameObject.IsDestroyed);
        Assert.Equal(0, s.health);
        Assert.Equal(2, Fixture.CopiesOf("Corpse"));
    }

    [Fact]
    public void The_death_message_reaches_the_characters_components_and_a_missing_corpse_is_logged_after_the_count()
    {
        using var host = Scene("Enemy", out var s, withBody: false);
        var listener = s.GameObject.AddComponent<DeathListener>();
        s.sendMsgWhenDead = "OnDied";
        s.Death();
        Assert.Equal(1, listener.Calls);
        Assert.Equal(1, Game_Controls.Kills);
        Assert.True(host.Log.Contains("This Object didn't assign the Death Body"));
        // No effect appears because the missing corpse ends the death sequence before the effect
        // is spawned, though after the message and the count.
        Assert.Equal(0, Fixture.CopiesOf("DeathFx"));

        using var other = Scene("Enemy", out var s2);
        s2.sendMsgWhenDead = "NobodyAnswers";
        s2.Death();
        // A message that no component answers must pass without an error in the log.
        Assert.DoesNotContain(other.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private sealed class DeathListener : Behaviour
    {
        public int Calls;
        public void OnDied() => Calls++;
    }
}
