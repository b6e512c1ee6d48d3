using Platform;
using Platform.Kit;

namespace Game.World;

/// <summary>Plays the attack pose each time the enemy fires.</summary>
public sealed class AttackPose : Behaviour, IPooled
{
    private int last;

    void IPooled.OnReuse() => last = 0;

    protected override void Update()
    {
        var ai = GetComponent<EnemyController>();
        if (ai == null) return;
        if (ai.ShotsFired > last) GetComponent<Animator>()?.Play("attack");
        last = ai.ShotsFired;
    }
}
