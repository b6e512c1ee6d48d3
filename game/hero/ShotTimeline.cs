using Platform;

namespace Game.Hero;

/// <summary>The shots' animation events: calls each listed operation by name at its time (scaled) after the cutscene shows.</summary>
public class ShotTimeline : Behaviour, ICutsceneChain
{
    public readonly record struct Cue(float At, Behaviour Target, string Operation);

    public Cue[] Cues = Array.Empty<Cue>();
    private float t;
    private int next;

    protected override void Update()
    {
        t += Time.deltaTime;
        while (next < Cues.Length && Cues[next].At <= t)
        {
            var cue = Cues[next++];
            if (cue.Target.Alive()) cue.Target.SendMessage(cue.Operation);
        }
    }

    public void SkipToEnd()
    {
        next = Cues.Length;
        Enabled = false;
    }
}
