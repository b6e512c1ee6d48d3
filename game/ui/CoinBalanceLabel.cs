using Platform;

namespace Game.Ui;

/// <summary>Shows the coin balance every frame, so a reward paid anywhere shows on the next frame.</summary>
public sealed class CoinBalanceLabel : Behaviour
{
    public Text? Target;
    private NumberText text;

    protected override void LateUpdate()
    {
        if (Target != null) Target.Value = text.For(PlayerPrefs.GetInt(PrefKeys.TotalCoins));
    }
}
