using Platform;

namespace Game.Flow;

/// <summary>Raises the controller's kill notification whenever the kill count goes up.</summary>
public sealed class KillNotifier : Behaviour
{
    private int last;

    protected override void Update()
    {
        int k = Game_Controls.Kills;
        if (k > last) Game_Controls.Kill_Icone = true;
        last = k;
    }
}
