using Platform;

namespace Game.Ui;

/// <summary>The coins of the victory on the victory panel.</summary>
public sealed class VictoryRewardLabel : Behaviour
{
    public Text? Target;

    protected override void LateUpdate()
    {
        if (Target == null || !Target.GameObject.ActiveInHierarchy) return;
        Target.Value = "+" + UiKit.Number(Game_Controls.Kills * Game_Controls.CoinsPerKill) + " COINS";
    }
}
