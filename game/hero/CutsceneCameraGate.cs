using Platform;

namespace Game.Hero;

/// <summary>While a cutscene shows, the game's own cameras and the HUD under the cutscene's frame rest (its shots cover the
/// screen); they come back when it ends. Only what this gate switched off is switched on again.</summary>
public class CutsceneCameraGate : Behaviour
{
    /// <summary>Canvases drawn below this order are the HUD the cutscene covers.</summary>
    public int HudBelowOrder = 5;

    private readonly List<EngineBehaviour> rested = new();

    protected override void OnEnable()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.MainCamera))
            if (go.GetComponent<Camera>() is { Enabled: true } cam) Rest(cam);
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
            if (canvas.Enabled && canvas.SortingOrder < HudBelowOrder && !canvas.Transform.IsChildOf(Transform)) Rest(canvas);
    }

    private void Rest(EngineBehaviour b)
    {
        b.Enabled = false;
        rested.Add(b);
    }

    protected override void OnDisable()
    {
        foreach (var b in rested)
            if (b.Alive()) b.Enabled = true;
        rested.Clear();
    }
}
