using Platform;

namespace Game.Ui;

/// <summary>The coins of the victory on the victory panel.</summary>
public sealed class VictoryRewardLabel : Behaviour
{
    public Text? Target;

    /// <summary>The coin drawn beside the text: kept just left of it, however long the number is.</summary>
    public RectTransform? Coin;

    protected override void LateUpdate()
    {
        if (Target == null || !Target.GameObject.ActiveInHierarchy) return;
        Target.Value = "+" + UiKit.Number(Game_Controls.Kills * Game_Controls.CoinsPerKill) + " COINS";
        if (Coin == null) return;
        // The text is centred: its left edge is half its width (estimated from the bold face's average advance) left of centre.
        float half = Target.Value.Length * Target.FontSize * 0.62f / 2f;
        var c = Target.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;
        Coin.AnchoredPosition = new System.Numerics.Vector2(c.X - half - Coin.SizeDelta.X / 2f - 10f, Coin.AnchoredPosition.Y);
    }
}
