/*
 * Polls two shared counts each frame and rewrites the label only when either has changed.
 */
using Platform;

namespace Game.Ui;

/// <summary>"kills / needed" over the mission, from the controller's process-wide count.</summary>
public sealed class KillCounterLabel : Behaviour
{
    public Text? Target;
    private int shownK = -1, shownN = -1;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        int k = Game_Controls.Kills, n = Mission_scenerio.enemies_num;
        if (k == shownK && n == shownN) return;
        shownK = k; shownN = n;
        // Kills are capped for display: 12 with 10 needed reads 10 / 10.
        Target.Value = "TARGETS  " + UiKit.Number(Math.Min(k, n)) + " / " + UiKit.Number(n);
    }
}
