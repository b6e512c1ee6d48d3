using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>A watcher (a security camera, a sentry) that turns toward the hero while he is within its range.</summary>
#pragma warning disable CS8981 // the game's own type name
public class lookatplayer : Behaviour
#pragma warning restore CS8981
{
    public GameObject? player;
    public float speed = 150f;
    public int detection_range = 10;
    private float dist;

    protected override void Start() => player = GameObject.FindWithTag(Tags.Player);

    protected override void FixedUpdate()
    {
        // The hero changes form (and object) during a mission, so a lost player is looked up again.
        if (IsMissing(player) || !player!.ActiveInHierarchy) player = GameObject.FindWithTag(Tags.Player);
        if (player == null) return;
        dist = Vector3.Distance(player.Transform.Position, Transform.Position);
        if (dist > detection_range) return;
        var to = player.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(to), Time.fixedDeltaTime * speed);
    }
}
