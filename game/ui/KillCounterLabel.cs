using Platform;

namespace Game.Ui;

/// <summary>"kills / needed" over the mission, from the controller's process-wide count.</summary>
public sealed class KillCounterLabel : Behaviour
{
    public Text? Target;
    private int shownK = -1, shownN = -1;
    // Every text of the mission, made when the count needed is set: a kill then makes no string.
    private string[] texts = Array.Empty<string>();

    protected override void LateUpdate()
    {
        if (Target == null) return;
        int k = Game_Controls.Kills, n = Mission_scenerio.enemies_num;
        if (k == shownK && n == shownN) return;
        if (n != shownN || texts.Length != n + 1)
        {
            texts = new string[Math.Max(n, 0) + 1];
            for (int i = 0; i < texts.Length; i++) texts[i] = "TARGETS  " + UiKit.Number(i) + " / " + UiKit.Number(n);
        }
        shownK = k; shownN = n;
        Target.Value = texts[Math.Clamp(k, 0, texts.Length - 1)];
    }
}
