using Platform;

namespace Game.World;

/// <summary>Keeps a mission's hazards quiet while the briefing and the opening run: it shows its held objects and gives
/// the cannons their target once the on-screen controls come up.</summary>
public class ArmWithControls : Behaviour
{
    public GameObject? Controls;
    public GameObject? Target;
    public GameObject[] Held = Array.Empty<GameObject>();
    public ProximityCannon[] Cannons = Array.Empty<ProximityCannon>();
    public MissileLauncher[] Launchers = Array.Empty<MissileLauncher>();

    public bool Armed { get; private set; }

    protected override void Update()
    {
        if (Armed || (Controls != null && !Controls.ActiveInHierarchy)) return;
        Armed = true;
        foreach (var h in Held) if (h.Alive()) h.SetActive(true);
        foreach (var c in Cannons) if (c.Alive()) c.cannonTarget = Target;
        foreach (var l in Launchers) if (l.Alive()) l.Target = Target;
    }
}
