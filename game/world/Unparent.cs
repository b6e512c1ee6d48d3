using Platform;

namespace Game.World;

/// <summary>A companion that leaves its parent, outlives scene loads, and goes once its player is gone.</summary>
public class Unparent : Behaviour
{
    public GameObject? player;

    protected override void Start()
    {
        Transform.SetParent(null, true);
        if (player == null) player = GameObject.FindWithTag(Tags.Player);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (IsMissing(player)) Destroy(GameObject);
    }
}
