/*
 * Checks shots, support skills and event sequences from the kit against a status component that
 * writes each call into a list. Comparing the whole list proves the order and the number of calls,
 * so an extra hit or buff fails a test as surely as a missing one. Scenes are built inside
 * Hosts.WithScene and then stepped by frames or seconds. Contacts in the shot test are raised by
 * hand through Call, which keeps their order and count under the test's control.
 */
using System.Numerics;
using Platform.Kit;
using Platform.Tests.Core;

namespace Platform.Tests.Kit;

/// <summary>A stand-in status that records hits, ailments, buffs and heals.</summary>
internal sealed class RecordingStatus : Behaviour, ICharacterStatus
{
    /// <summary>
    /// Entries are plain text in call order. The tests compare them word for word, so changing the
    /// wording of a method below breaks the expected lists.
    /// </summary>
    public readonly List<string> Got = new();
    public bool IsFrozen => false;
    public bool CanControl => true;
    public int AttackPower => 5;
    public string OnDamage(int amount, int element) { Got.Add("hit " + amount); return ""; }
    public string OnMagicDamage(int amount, int element) { Got.Add("magic " + amount); return ""; }
    public void Death() => Got.Add("death");
    public void ApplyAbnormalStat(int statId, float dur) => Got.Add("ailment " + statId);
    public void ApplyBuff(int statId, float dur, int amount) => Got.Add("buff " + statId + " " + amount);
    public void Heal(int hp, int mp) => Got.Add("heal " + hp + " " + mp);
}

public class ActionKitTests
{
    /// <summary>
    /// The tag doubles as the object's name. The collider is there to be handed to Call and to give
    /// a blast something to find.
    /// </summary>
    private static RecordingStatus Character(string tag, Vector3 at)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return go.AddComponent<RecordingStatus>();
    }

    [Fact]
    public void A_shot_hurts_the_other_side_once_passes_its_ailment_on_and_its_blast_reaches_the_near_ones()
    {
        ShotStatus shot = null!;
        RecordingStatus hero = null!, imp = null!, near = null!, far = null!;
        using var host = Hosts.WithScene(_ =>
        {
            hero = Character("Player", new Vector3(100, 0, 0));
            imp = Character("Enemy", new Vector3(0, 0, 0));
            near = Character("Enemy", new Vector3(1.5f, 0, 0));
            far = Character("Enemy", new Vector3(9, 0, 0));
            var go = new GameObject("Bolt");
            // The bolt starts 50 away from everyone, so the first frame cannot bring a contact
            // before the test makes its own.
            go.Transform.Position = new Vector3(0, 0, 50);
            shot = go.AddComponent<ShotStatus>();
            shot.totalDamage = 40; shot.shooter = hero.GameObject;
            // Half of 40 is 20 for the blast. With radius 2 around the origin it reaches the enemy
            // at 1.5 but not the one at 9.
            shot.explosion.enable = true; shot.explosion.radius = 2f; shot.explosion.damagePercent = 50;
            go.AddComponent<AilmentAttack>().statId = 2;
        });
        host.Frame();
        shot.Transform.Position = Vector3.Zero;
        // The shooter's own collider comes first and must neither be hurt nor use up the shot.
        Call(shot, hero.GetComponent<Collider>()!);
        Call(shot, imp.GetComponent<Collider>()!);
        // A second contact in the same frame, before the shot is gone, must add nothing.
        Call(shot, imp.GetComponent<Collider>()!);
        host.Frame();
        Assert.Empty(hero.Got);
        // The struck enemy stands inside the blast as well, so it takes the direct 40 and then the
        // 20, each followed by the ailment.
        Assert.Equal(new[] { "hit 40", "ailment 2", "hit 20", "ailment 2" }, imp.Got);
        Assert.Equal(new[] { "hit 20", "ailment 2" }, near.Got);
        Assert.Empty(far.Got);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void The_support_skill_heals_and_buffs_then_waits_its_cooldown()
    {
        SupportSkill skill = null!;
        RecordingStatus hero = null!;
        using var host = Hosts.WithScene(_ =>
        {
            hero = Character("Player", Vector3.Zero);
            skill = new GameObject("Shrine").AddComponent<SupportSkill>();
            skill.healHp = 30; skill.cooldown = 1f;
            skill.buffs.Add(new BuffGrant { statId = 1, amount = 8 });
            skill.buffs.Add(new BuffGrant { statId = 3, amount = 10 });
        });
        host.Frame();
        Assert.True(skill.CastOn(hero.GameObject));
        // The refused cast must leave no trace: the list checked at the end holds exactly two
        // rounds of heal and buffs.
        Assert.False(skill.CastOn(hero.GameObject));
        // Slightly more than the cooldown of 1 second, so frame rounding cannot leave the skill
        // waiting.
        host.RunFor(1.1f);
        Assert.True(skill.CastOn(hero.GameObject));
        Assert.Equal(new[] { "heal 30 0", "buff 1 8", "buff 3 10", "heal 30 0", "buff 1 8", "buff 3 10" }, hero.Got);
        Assert.False(skill.CastOn(null));
    }

    [Fact]
    public void A_run_once_event_hands_over_to_its_follow_up_but_not_on_the_frame_it_ended()
    {
        EventTrigger trigger = null!;
        EventSequence main = null!, later = null!;
        using var host = Hosts.WithScene(_ =>
        {
            var go = new GameObject("Elder");
            main = go.AddComponent<EventSequence>();
            main.runOnce = true;
            // The short wait keeps the sequence running over several frames, so the test can see
            // the raised flags and the refused second start.
            main.steps.Add(new EventStep { kind = EventStepKind.Wait, seconds = 0.1f });
            main.steps.Add(new EventStep { kind = EventStepKind.SetEventVar, eventVarId = 4, value = 2 });
            later = go.AddComponent<EventSequence>();
            later.steps.Add(new EventStep { kind = EventStepKind.Wait, seconds = 0.1f });
            trigger = go.AddComponent<EventTrigger>();
            trigger.eventSequence = main; trigger.afterwards = later;
        });
        host.Frame();
        Assert.True(trigger.Activate());
        Assert.True(EventState.FreezeAll && EventState.FreezePlayer);
        Assert.False(trigger.Activate());
        bool triedOnEnd = false;
        // The condition is polled until the first time it finds the sequence ended, and the
        // trigger is tried right there. It must refuse, so the input that closes one sequence
        // cannot open the next. The flag makes this happen once and also ends the run, with 1
        // second as the limit.
        host.RunUntil(() =>
        {
            if (!main.Running && !triedOnEnd) { triedOnEnd = true; Assert.False(trigger.Activate()); }
            return triedOnEnd;
        }, 1f);
        Assert.Equal(2, EventState.EventVar[4]);
        Assert.False(EventState.FreezeAll);
        // One more frame is enough for the trigger to accept again. Since the first sequence runs
        // only once, this start goes to the follow-up.
        host.Frame();
        Assert.True(trigger.Activate());
        Assert.True(later.Running);
        Assert.Equal(1, main.TimesRun);

        // A sequence that goes away mid-run lowers what it raised.
        later.GameObject.SetActive(false);
        Assert.False(EventState.FreezeAll || EventState.FreezePlayer || EventState.Interacting);
    }

    /// <summary>
    /// Calls the handler directly by its name, whether it is public or not, so no physics step is
    /// involved. GetMethod does not find a private method declared in a base class: a handler moved
    /// there would give null and fail here. Exceptions from the handler arrive wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static void Call(Behaviour b, Collider c) =>
        b.GetType().GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!
            .Invoke(b, new object[] { c });
}
