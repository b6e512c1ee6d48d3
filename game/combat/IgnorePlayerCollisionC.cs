using System.Collections;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Stops the main player from bumping into this object, a moment after it appears.</summary>
public class IgnorePlayerCollisionC : Behaviour
{
    protected override void Start() => StartCoroutine(Ignore());

    private IEnumerator Ignore()
    {
        yield return Wait.Seconds(0.2f);
        var player = GlobalConditionC.mainPlayer;
        if (!player.Alive()) yield break;
        var theirs = player!.GetComponent<Collider>();
        var mine = GetComponent<Collider>();
        if (theirs != null && mine != null) Physics.IgnoreCollision(theirs, mine);
    }
}
