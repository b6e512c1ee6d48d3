using Platform;
using Platform.Kit;

namespace Game.World;

/// <summary>Holds an enemy still until the player first has the controls, so the opening and the briefing are safe.</summary>
public sealed class WaitForControls : Behaviour, IPooled
{
    public GameObject? Controls;
    private bool released;

    void IPooled.OnReuse() => released = false;

    protected override void Update()
    {
        if (released) return;
        var ai = GetComponent<Platform.Kit.EnemyController>();
        if (ai == null) return;
        released = Controls == null || Controls.ActiveInHierarchy;
        ai.Enabled = released;
    }
}
