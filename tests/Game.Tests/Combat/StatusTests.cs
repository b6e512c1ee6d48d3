/*
 * Pins down how StatusC grows, heals and copies itself, by driving it through real hosts and
 * reading its public numbers back. Most cases take a character from Character, push experience,
 * healing or equipment bonuses into it and compare the totals. The last case builds its own
 * object, because it needs the moment before the first frame. A host is disposed at the end of its
 * test, so a character must not be used after that.
 */
using Platform;
using Platform.Kit;

namespace Game.Tests.Combat;

public class StatusLevelTests
{
    private static (GameHost, StatusC) Character(Action<StatusC>? set = null) => Fixture.Character(set);

    /// <summary>
    /// Each requirement is the previous one times 1.25 with the fraction dropped: 100, 125, 156
    /// (from 156.25), 195, 243 (from 243.75). Rounding instead would already break the row for
    /// level 5.
    /// </summary>
    [Theory]
    [InlineData(2, 125, 120, 110, 5, 1)]
    [InlineData(3, 156, 140, 120, 10, 2)]
    [InlineData(4, 195, 160, 130, 15, 3)]
    [InlineData(5, 243, 180, 140, 20, 4)]
    [InlineData(6, 303, 200, 150, 25, 5)]
    [InlineData(10, 737, 280, 190, 45, 9)]
    public void Each_level_needs_a_quarter_more_truncated(int level, int maxExp, int maxHealth, int maxMana, int statusPoints, int skillPoints)
    {
        // The gain is exactly what is missing, so each pass rises one level and leaves no
        // experience over, which is why the last expected value is 0.
        var (host, s) = Character();
        // A deconstructed variable can't carry using itself, so this second name is what disposes
        // the host.
        using var _ = host;
        while (s.level < level) s.gainEXP(s.maxExp - s.exp);
        Assert.Equal((level, maxExp, maxHealth, maxMana, statusPoints, skillPoints, 0),
            (s.level, s.maxExp, s.maxHealth, s.maxMana, s.statusPoint, s.skillPoint, s.exp));
    }

    [Fact]
    public void One_gain_worth_three_levels_takes_three_steps_and_tells_the_skill_window_the_final_level_each_time()
    {
        var (host, s) = Character(st => st.GameObject.AddComponent<SkillWindow>().Skills.Add(new SkillEntry { Name = "Slash", Level = 3 }));
        using var _ = host;
        s.health = 10;
        s.mana = 0;
        // 381 is 100 + 125 + 156, the exact cost of levels 2, 3 and 4, so nothing is left over.
        s.gainEXP(381);
        Assert.Equal((4, 0, 195, 15), (s.level, s.exp, s.maxExp, s.statusPoint));
        Assert.Equal((160, 130), (s.health, s.mana));
        var window = s.GetComponent<SkillWindow>()!;
        // Three notices that all say 4 show that the level had reached its end before the window
        // heard the first one.
        Assert.Equal(new[] { 4, 4, 4 }, window.LevelsLearned);
        Assert.True(window.Skills[0].Learned);
    }

    [Fact]
    public void A_level_up_restores_to_the_total_with_equipment_and_stat_totals_clip_but_never_raise_health()
    {
        var (host, s) = Character(st => st.addHP = 50);
        using var _ = host;
        s.health = 1;
        s.gainEXP(100);
        Assert.Equal(170, s.health); // 120 + 50

        // The total drops to 120 + 10 = 130 and pulls health down from 170. Raising the bonus to
        // 80 then lifts the total to 200, but health stays at 130.
        s.addHP = 10;
        s.CalculateStatus();
        Assert.Equal(130, s.health);
        s.addHP = 80;
        s.CalculateStatus();
        Assert.Equal(130, s.health);
        Assert.Equal(200, s.totalMaxHealth);
    }

    [Fact]
    public void Healing_caps_at_the_total_and_a_huge_heal_does_not_wrap()
    {
        var (host, s) = Character();
        using var _ = host;
        s.health = 30;
        s.mana = 40;
        s.Heal(1000, 0);
        Assert.Equal((100, 40), (s.health, s.mana));
        s.health = 50;
        // In 32 bits, 50 + int.MaxValue would wrap to a negative number, so the cap has to hold
        // without that sum overflowing.
        s.Heal(int.MaxValue, int.MaxValue);
        Assert.Equal((100, 100), (s.health, s.mana));
        // A negative heal has no floor: 100 - 130 gives -30, and the object can still be found
        // afterwards.
        s.Heal(-130, 0);
        Assert.Equal(-30, s.health);
        Assert.Same(s.GameObject, GameObject.Find("Knight"));
    }

    [Fact]
    public void A_gain_beyond_the_32_bit_requirement_ends_with_a_sane_level()
    {
        var (host, s) = Character();
        using var _ = host;
        // Costs grow by a quarter per level, so one such gain pays for roughly 70 levels. The
        // bounds below are loose on purpose and catch a wrapped requirement or a runaway loop.
        s.gainEXP(int.MaxValue);
        s.gainEXP(int.MaxValue);
        Assert.InRange(s.maxExp, 1, int.MaxValue);
        Assert.InRange(s.exp, 0, s.maxExp - 1);
        Assert.InRange(s.level, 50, 200);
    }

    [Fact]
    public void A_name_renames_the_object_before_its_first_frame_and_copies_get_their_own_tables()
    {
        StatusC s = null!;
        using var host = Fixture.Host(() =>
        {
            // The name is set inside the set-up callback, before any frame has run, and the object
            // answers to it after the first frame.
            s = new GameObject("Enemy3").AddComponent<StatusC>();
            s.characterName = "Goblin";
        });
        host.Frame();
        Assert.Same(s.GameObject, GameObject.Find("Goblin"));

        // Writing into the copy's tables must leave the source at 100 and 0, which fails if the
        // two objects share an array entry or a resist object.
        var copy = EngineObject.Instantiate(s.GameObject).GetComponent<StatusC>()!;
        copy.elementEffective[0].effective = 0;
        copy.statusResist.poisonResist = 50;
        Assert.Equal(100, s.elementEffective[0].effective);
        Assert.Equal(0, s.statusResist.poisonResist);
    }
}
