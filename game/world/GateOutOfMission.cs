using Platform;

namespace Game.World;

/// <summary>A gate out of a mission: the hero stepping in leaves the mission as Home does (the interstitial, the
/// pause banner hidden, time running), and the gate's teleporter loads the map beyond.</summary>
public sealed class GateOutOfMission : Behaviour
{
    public string Target = SceneNames.Level1;

    public bool Used { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Used || !other.GameObject.CompareTag(Tags.Player)) return;
        Used = true;
        Game_Controls.LeaveTo(Target);
    }
}
