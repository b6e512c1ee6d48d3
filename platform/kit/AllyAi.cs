/*
 * Drives a pet frame by frame: Update checks the master, then any freeze, then lets Nearest pick a
 * target to chase or hit, and only without one walks back to the master. Step does the walking for
 * both cases.
 */
using Platform.Core;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>The kit's ally AI: a pet that follows its master and fights the master's enemies; it dies when the master is gone.</summary>
public sealed class AllyAi : Behaviour
{
    /// <summary>The character this ally serves.</summary>
    public GameObject? Master;

    public string EnemyTag = "Enemy";
    public float FollowDistance = 3f;
    public float DetectRange = 10f;
    public float AttackRange = 2f;
    public float AttackInterval = 1f;
    public float MoveSpeed = 4f;
    public float TurnSpeed = 540f;

    /// <summary>
    /// hadMaster spares an ally whose Master has not been assigned yet; dismissed keeps Death from
    /// being called again on later frames.
    /// </summary>
    private bool hadMaster, dismissed;
    private float nextAttack;

    public GameObject? CurrentEnemy { get; private set; }

    protected internal override void Update()
    {
        if (Master.Alive()) hadMaster = true;
        else
        {
            // A pet outlives no master: it leaves with the usual death steps, once.
            if (hadMaster && !dismissed)
            {
                dismissed = true;
                GetComponent<ICharacterStatus>()?.Death();
            }
            return;
        }
        var status = GetComponent<ICharacterStatus>();
        // While frozen, CurrentEnemy keeps its last value because the search below is not reached.
        if (EventState.FreezeAll || status?.IsFrozen == true) return;

        var me = Transform.Position;
        CurrentEnemy = Nearest(me);
        if (CurrentEnemy != null)
        {
            var at = CurrentEnemy.Transform.Position;
            KitMath.TurnToward(Transform, at, TurnSpeed * Time.deltaTime);
            if (KitMath.FlatDistance(me, at) > AttackRange) Step(at);
            else if (Time.time >= nextAttack)
            {
                nextAttack = Time.time + AttackInterval;
                GetComponent<AnimatorDriver>()?.PlayAttackAnimation("attack");
                CurrentEnemy.GetComponent<ICharacterStatus>()?.OnDamage(status?.AttackPower ?? 0, 0);
            }
            // A detected enemy ends the frame here, so the ally does not follow its master even
            // while it waits for its next attack.
            return;
        }
        var home = Master!.Transform.Position;
        if (KitMath.FlatDistance(me, home) > FollowDistance)
        {
            KitMath.TurnToward(Transform, home, TurnSpeed * Time.deltaTime);
            Step(home);
        }
    }

    private void Step(System.Numerics.Vector3 toward)
    {
        var d = toward - Transform.Position;
        d.Y = 0;
        float len = d.Length();
        // Already at the target; dividing by a length near zero would give no usable direction.
        if (len < 1e-5f) return;
        // The step is capped at the distance left: at speed 4 and a 0.02 s frame it is at most
        // 0.08, but only 0.05 when 0.05 remains.
        KitMath.Walk(this, d / len * MathF.Min(len, MoveSpeed * Time.deltaTime));
    }

    private readonly List<GameObject> found = new();

    private GameObject? Nearest(System.Numerics.Vector3 me)
    {
        GameObject? best = null;
        // Starting from DetectRange makes it the search limit, inclusive; on equal distances the
        // later enemy in the list wins.
        float bestD = DetectRange;
        GameObject.FindGameObjectsWithTag(EnemyTag, found);
        foreach (var e in found)
        {
            float d = KitMath.FlatDistance(me, e.Transform.Position);
            if (d <= bestD) { bestD = d; best = e; }
        }
        return best;
    }
}
