/*
 * Each frame turns key presses into calls on the attack and summon components, which Awake takes
 * from the same object if none were assigned. Held controls, a nearly stopped clock or a dead hero
 * end the frame early.
 */
using Platform;
using Platform.Kit;

namespace Game.Hero;

/// <summary>The hero's keys in the old quarter: F (or a left click) swings, 1 calls the companion; nothing while held.</summary>
public sealed class QuarterControls : Behaviour
{
    public AttackComponent? Attack;
    public SummonSkill? Summon;

    protected override void Awake()
    {
        Attack ??= GetComponent<AttackComponent>();
        Summon ??= GetComponent<SummonSkill>();
    }

    protected override void Update()
    {
        if (EventState.ControlsHeld || Time.timeScale < 0.01f) return;
        var status = GetComponent<StatusC>();
        if (status != null && (status.dead || status.health <= 0)) return;
        if (Input.GetKeyDown(KeyCode.F) || Input.GetButtonDown("Fire1")) Attack?.Attack();
        if (Input.GetKeyDown(KeyCode.Alpha1) || Input.GetKeyDown(KeyCode.Keypad1))
        {
            // Silence is tested here for the companion; the swing above is sent without this test.
            if (status != null && status.silence) StatusStrip.Toast("Silenced: the companion cannot hear you");
            else if (Summon?.Cast() != null) StatusStrip.Toast("Your companion answers the call");
        }
    }
}
