using Platform;
using Platform.Kit;

namespace Game.World;

/// <summary>A monster's last act: a respawner brings another of its kind back later, and the hero gains experience.</summary>
/// <remarks>The status broadcasts its death message to this component, before the monster is removed.</remarks>
public sealed class MonsterRewardC : Behaviour
{
    public const string DeathMessage = nameof(OnSlain);

    /// <summary>The name of the monster's template in the map's monster book; the respawner brings that back.</summary>
    public string Kind = "";
    public float RespawnDelay = 6f;
    public float RandomOffset = 3f;
    public int Experience = 40;

    private bool paid;

    public void OnSlain()
    {
        if (paid) return;
        paid = true;
        if (MonsterBook.Template(Kind) is { } template)
        {
            var r = new GameObject("Respawn_" + Kind).AddComponent<RespawnMonsterC>();
            r.enemy = template; r.delay = RespawnDelay; r.randomPoint = RandomOffset;
        }
        var grant = new GameObject("Experience").AddComponent<GainEXPC>();
        grant.expGain = Experience;
        EngineObject.Destroy(grant.GameObject, 0.5f);
    }
}
