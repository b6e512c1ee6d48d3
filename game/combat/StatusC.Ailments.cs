using System.Collections;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Timed ailments (poison, silence, stun, webbed up) and buffs (barrier, magic barrier, brave, faith).</summary>
public partial class StatusC
{
    public const float PoisonTick = 0.7f;
    public const string StunFlag = "stun";
    public const string StruggleFlag = "struggle";

    /// <summary>Starts an ailment by code: 0 poison (floor(dur) ticks), 1 silence, 2 stun, 3 webbed up; nothing while the player is frozen.</summary>
    public void ApplyAbnormalStat(int statId, float dur)
    {
        if (GlobalConditionC.freezePlayer || !GameObject.ActiveInHierarchy) return;
        switch (statId)
        {
            case 0: StartCoroutine(OnPoison((int)MathF.Floor(dur))); break;
            case 1: StartCoroutine(OnSilence(dur)); break;
            case 2: StartCoroutine(OnStun(dur)); break;
            case 3: StartCoroutine(OnWebbedUp(dur)); break;
        }
    }

    /// <summary>Starts a buff by code: 1 barrier, 2 magic barrier, 3 brave, 4 faith.</summary>
    public void ApplyBuff(int statId, float dur, int amount)
    {
        if (!GameObject.ActiveInHierarchy) return;
        switch (statId)
        {
            case 1: StartCoroutine(OnBarrier(amount, dur)); break;
            case 2: StartCoroutine(OnMagicBarrier(amount, dur)); break;
            case 3: StartCoroutine(OnBrave(amount, dur)); break;
            case 4: StartCoroutine(OnFaith(amount, dur)); break;
        }
    }

    bool ICharacterStatus.IsSilenced => silence;
    int ICharacterStatus.Level => level;

    /// <summary>The resistance roll: chance 100 − resistance, held when a draw of 0..99 is at most the chance.</summary>
    private static bool Holds(int resist)
    {
        int chance = 100 - resist;
        return chance >= 1 && Platform.Core.Random.Range(0, 100) <= chance;
    }

    public IEnumerator OnPoison(int hurtTime)
    {
        if (poison || !Holds(totalResist.poisonResist)) yield break;
        poison = true;
        int tick = 2 * maxHealth / 100;
        while (poison && hurtTime > 0)
        {
            var fx = poisonEffect != null ? EngineObject.Instantiate(poisonEffect, Transform.Position, poisonEffect.Transform.Rotation, Transform) : null;
            yield return Wait.Seconds(PoisonTick);
            health -= tick;
            if (health <= 1) health = 1;
            if (fx != null) EngineObject.Destroy(fx);
            hurtTime--;
        }
        poison = false;
    }

    public IEnumerator OnSilence(float dur)
    {
        if (silence || !Holds(totalResist.silenceResist)) yield break;
        silence = true;
        var fx = silenceEffect != null ? EngineObject.Instantiate(silenceEffect, Transform.Position, Transform.Rotation, Transform) : null;
        yield return Wait.Seconds(dur);
        if (fx != null) EngineObject.Destroy(fx);
        silence = false;
    }

    public IEnumerator OnStun(float dur) => RunHeld(true, dur);
    public IEnumerator OnWebbedUp(float dur) => RunHeld(false, dur);

    // Stun and webbed up both hold the character still; whichever ends first lets it go.
    private IEnumerator RunHeld(bool isStun, float dur)
    {
        if ((isStun ? stun : web) || !Holds(isStun ? totalResist.stunResist : totalResist.webResist)) yield break;
        if (isStun) stun = true; else web = true;
        freeze = true;
        var template = isStun ? stunEffect : webbedUpEffect;
        // The stun effect keeps its own rotation; the web wraps the character as it faces.
        var fx = template != null ? EngineObject.Instantiate(template, Transform.Position, isStun ? template.Transform.Rotation : Transform.Rotation, Transform) : null;
        var clip = isStun ? stunAnimation : webbedUpAnimation;
        string flag = isStun ? StunFlag : StruggleFlag;
        StartHeld(clip, flag);
        yield return Wait.Seconds(dur);
        if (fx != null) EngineObject.Destroy(fx);
        EndHeld(clip, flag);
        if (isStun) stun = false; else web = false;
        freeze = false;
    }

    // Stun and webbed up show their clip: an animator flag, or the legacy clip on a high layer.
    private void StartHeld(AnimationClip? clip, string flag)
    {
        if (clip == null || !mainModel.Alive()) return;
        if (useAnimator) mainModel!.GetComponent<Animator>()?.SetBool(flag, true);
        else if (mainModel!.GetComponent<Animation>() is { } player)
        {
            if (player[clip.Name] == null) player.AddClip(clip);
            player[clip.Name]!.Layer = 25;
            player.Play(clip.Name);
        }
    }

    private void EndHeld(AnimationClip? clip, string flag)
    {
        if (!mainModel.Alive()) return;
        if (clip == null || useAnimator) mainModel!.GetComponent<Animator>()?.SetBool(flag, false);
        else mainModel!.GetComponent<Animation>()?.Stop(clip.Name);
    }

    public IEnumerator OnBarrier(int amount, float dur) => RunBuff(1, amount, dur);
    public IEnumerator OnMagicBarrier(int amount, float dur) => RunBuff(2, amount, dur);
    public IEnumerator OnBrave(int amount, float dur) => RunBuff(3, amount, dur);
    public IEnumerator OnFaith(int amount, float dur) => RunBuff(4, amount, dur);

    // A running buff ignores a new one: its amount is not replaced and its end does not move.
    private IEnumerator RunBuff(int code, int amount, float dur)
    {
        if (BuffOn(code)) yield break;
        SetBuff(code, true, amount);
        CalculateStatus();
        yield return Wait.Seconds(dur);
        SetBuff(code, false, 0);
        CalculateStatus();
    }

    private bool BuffOn(int code) => code switch { 1 => barrier, 2 => mbarrier, 3 => brave, _ => faith };

    private void SetBuff(int code, bool on, int amount)
    {
        switch (code)
        {
            case 1: barrier = on; buffDef = amount; break;
            case 2: mbarrier = on; buffMdef = amount; break;
            case 3: brave = on; buffAtk = amount; break;
            default: faith = on; buffMatk = amount; break;
        }
    }
}
