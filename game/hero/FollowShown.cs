using Platform;

namespace Game.Hero;

/// <summary>Keeps a camera behind whichever of several targets is shown (the two cars share one camera).</summary>
public sealed class FollowShown : Behaviour
{
    public GameObject[] Targets = Array.Empty<GameObject>();

    protected override void Update()
    {
        var chase = GetComponent<Platform.Vehicles.ChaseCamera>();
        if (chase == null) return;
        foreach (var t in Targets)
            if (t.Alive() && t.ActiveInHierarchy)
            {
                if (chase.Target != t.Transform) { chase.Target = t.Transform; chase.Snap(); }
                return;
            }
    }
}
