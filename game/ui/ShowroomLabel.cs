using Platform;

namespace Game.Ui;

/// <summary>Shows the name of the hero on display, and the coin mark only beside a price.</summary>
public sealed class ShowroomLabel : Behaviour
{
    public GameObject?[] Players = Array.Empty<GameObject?>();
    public string[] Names = Array.Empty<string>();
    public Text? Target;
    public Text? Price;
    public GameObject? CoinMark;

    protected override void LateUpdate()
    {
        for (int i = 0; i < Players.Length; i++)
        {
            if (Players[i] is not { ActiveSelf: true }) continue;
            if (Target != null && i < Names.Length) Target.Value = Names[i];
            break;
        }
        if (CoinMark != null && Price != null) CoinMark.SetActive(Price.Value != "Selected");
    }
}
