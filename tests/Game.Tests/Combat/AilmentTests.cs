/*
 * Drives ApplyAbnormalStat and ApplyBuff of StatusC against a simulated clock: a test builds one
 * hero, starts an effect with a length in seconds, lets the host run and reads the flags and
 * numbers back. Ailment codes 0 to 3 set poison, silence, stun and web; buff codes 1 to 4 set
 * buffDef, buffMdef, addAtk and addMatk. The run times are picked to fall just before or after an
 * effect's end, so changing one means recalculating the others.
 */
using Platform;
using Platform.Kit;

namespace Game.Tests.Combat;

public class AilmentTests
{
    private static (GameHost, StatusC) Character(Action<StatusC>? set = null) => Fixture.Character(set, "Player", "Hero");

    [Fact]
    public void Poison_ticks_every_0_7_s_for_2_percent_of_base_health_and_never_kills()
    {
        // Each tick takes 2 although addHP is 500, so the bonus is left out of the 2 percent. 5.9
        // s gives five ticks: 9 falls to 7, 5, 3, 1, and the fifth leaves 1.
        var (host, s) = Character(st => { st.health = 9; st.addHP = 500; st.poisonEffect = GameObject.CreateTemplate("Bubbles"); });
        using var _ = host;
        s.ApplyAbnormalStat(0, 5.9f);
        var seen = new List<int>();
        for (int t = 0; t < 5; t++)
        {
            host.RunFor(0.7f);
            seen.Add(s.health);
        }
        Assert.Equal(new[] { 7, 5, 3, 1, 1 }, seen);
        host.RunFrames(2);
        Assert.False(s.poison);
        Assert.False(s.dead);
        Assert.Equal(0, Fixture.CopiesOf("Bubbles") + s.Transform.ChildCount);
    }

    [Theory]
    [InlineData(4.9f, 4)]
    [InlineData(0.5f, 0)]
    public void Poison_ticks_are_the_whole_seconds_of_the_duration(float dur, int ticks)
    {
        var (host, s) = Character(st => st.health = 100);
        using var _ = host;
        s.ApplyAbnormalStat(0, dur);
        // 4.2 s outlasts the four ticks due by 2.8 s, so a fifth would show: 4.9 s ends at 92, 0.5
        // s at 100.
        host.RunFor(0.7f * 6);
        Assert.Equal(100 - 2 * ticks, s.health);
        Assert.False(s.poison);
        // A poison that never ticked leaves room for the next one.
        s.ApplyAbnormalStat(0, 1);
        host.Frame();
        Assert.True(s.poison);
    }

    [Fact]
    public void Stun_and_web_overlapping_free_the_character_when_the_first_ends()
    {
        var (host, s) = Character();
        using var _ = host;
        s.ApplyAbnormalStat(2, 1f);
        host.RunFor(0.5f);
        s.ApplyAbnormalStat(3, 2f);
        s.ApplyAbnormalStat(2, 10f); // ignored: already stunned
        host.Frame();
        Assert.True(s.stun && s.web && s.freeze);
        // The stun is now about 1.1 s old and over, while the web runs until about 2.5 s. Both
        // share the one freeze flag, so the stun's end clears it under the web.
        host.RunFor(0.6f);
        Assert.False(s.stun);
        Assert.True(s.web);
        Assert.False(s.freeze);
        host.RunFor(1.5f);
        Assert.False(s.web);
    }

    [Fact]
    public void Stun_plays_its_clip_on_a_high_layer_and_the_animator_flag_in_animator_mode()
    {
        var clip = new AnimationClip("Dizzy", 1f);
        var (host, s) = Character(st =>
        {
            st.mainModel = st.GameObject;
            st.stunAnimation = clip;
            st.webbedUpAnimation = clip;
            st.GameObject.AddComponent<Animation>();
        });
        using var _ = host;
        var legacy = s.GetComponent<Animation>()!;
        s.ApplyAbnormalStat(2, 1f);
        host.Frame();
        Assert.True(legacy.IsPlaying("Dizzy"));
        Assert.Equal(25, legacy["Dizzy"]!.Layer);
        host.RunFor(1.1f);
        Assert.False(legacy.IsPlaying("Dizzy"));

        // The mode changes on a live character, so useAnimator has to be read when the web is
        // applied, not once at the start.
        s.useAnimator = true;
        var animator = s.GameObject.AddComponent<Animator>();
        s.ApplyAbnormalStat(3, 1f);
        host.Frame();
        Assert.True(animator.GetBool("struggle"));
        host.RunFor(1.1f);
        Assert.False(animator.GetBool("struggle"));
    }

    [Theory]
    [InlineData(100, 0)]
    [InlineData(-20, 200)]
    [InlineData(0, 200)]
    public void Resistance_decides_the_roll_at_its_bounds(int resist, int held)
    {
        var (host, s) = Character(st => st.statusResist.silenceResist = resist);
        using var _ = host;
        int n = 0;
        for (int k = 0; k < 200; k++)
        {
            s.ApplyAbnormalStat(1, 0.01f);
            // The flag is read before any frame runs, so the roll must be settled inside the call
            // itself.
            if (s.silence) n++;
            host.RunFrames(2);
        }
        Assert.Equal(held, n);
    }

    [Fact]
    public void While_the_player_is_frozen_no_ailment_reaches_anyone_but_buffs_still_do()
    {
        var (host, s) = Character();
        using var _ = host;
        GlobalConditionC.freezePlayer = true;
        for (int code = 0; code < 4; code++) s.ApplyAbnormalStat(code, 3f);
        s.ApplyBuff(3, 1f, 12);
        host.Frame();
        Assert.False(s.poison || s.silence || s.stun || s.web || s.freeze);
        Assert.True(s.brave);
        Assert.Equal(12, s.addAtk);
    }

    [Fact]
    public void A_buff_is_ignored_while_the_same_buff_runs_and_ends_on_the_first_schedule()
    {
        var (host, s) = Character();
        using var _ = host;
        s.ApplyBuff(1, 1f, 50);
        host.RunFor(0.5f);
        s.ApplyBuff(1, 5f, 20);
        host.Frame();
        Assert.Equal(50, s.buffDef);
        Assert.Equal("1", s.OnDamage(40, 0)); // defence 50 holds a 40 hit to the least
        // 1.1 s after the first buff it is gone; had the second call replaced it, its 5 s would
        // still be running.
        host.RunFor(0.6f);
        Assert.Equal((0, false), (s.buffDef, s.barrier));
        s.ApplyBuff(4, 1f, 7);
        s.ApplyBuff(2, 1f, 3);
        s.ApplyBuff(9, 1f, 3);
        host.Frame();
        Assert.Equal((7, 3), (s.addMatk, s.buffMdef));
    }
}
