using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Gives the hero experience once, when it appears.</summary>
public class GainEXPC : Behaviour
{
    public int expGain = 20;
    public GameObject? player;

    protected override void Start()
    {
        player = GameObject.FindWithTag(Tags.Player);
        player?.GetComponent<StatusC>()?.gainEXP(expGain);
    }
}
