using Platform;

namespace Game.Hero;

/// <summary>Shows its cutscene just after the scene starts and removes it when the cutscene is over.</summary>
public class CutSceneOn : Behaviour, ICutsceneChain
{
    public GameObject? Cutscene;

    protected override void Start() => Invoke(nameof(CutsceneTrue), 0.1f);

    public void CutsceneTrue()
    {
        if (!Shown.Set(Cutscene, true)) return;
        EngineObject.Destroy(Cutscene, 15f);
    }

    /// <summary>The cutscene's end: it is gone.</summary>
    public void SkipToEnd()
    {
        Chain.Halt(this);
        if (Cutscene.Alive()) EngineObject.Destroy(Cutscene);
    }
}
