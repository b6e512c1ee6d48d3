using Platform;

namespace Game.Hero;

/// <summary>Ends a cutscene on Escape, Return or the pad's A: every chain jumps to the state its last step leaves, and the
/// cutscene goes.</summary>
public class CutsceneSkip : Behaviour
{
    public static readonly KeyCode[] Keys = { KeyCode.Escape, KeyCode.Return, KeyCode.JoystickButton0 };

    public GameObject? Cutscene;

    /// <summary>The chains to end (components that are <see cref="ICutsceneChain"/>s); empty: those under the cutscene.</summary>
    public Behaviour[] Chains = Array.Empty<Behaviour>();

    protected override void Update()
    {
        if (!Cutscene.Alive()) return;
        foreach (var k in Keys)
            if (Input.GetKeyDown(k)) { Skip(); return; }
    }

    public void Skip()
    {
        if (!Cutscene.Alive()) return;
        var chains = Chains.Length > 0 ? Chains : Cutscene!.GetComponentsInChildren<Behaviour>(true);
        foreach (var b in chains)
            if (b.Alive() && b is ICutsceneChain chain) chain.SkipToEnd();
        if (Cutscene.Alive()) EngineObject.Destroy(Cutscene);
        Enabled = false;
    }
}
