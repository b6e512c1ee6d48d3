using Platform;

namespace Game.Flow;

/// <summary>Pauses the mission when the window loses the keyboard, through the same pause control a player presses,
/// unless the player turned it off in the settings.</summary>
public sealed class PauseOnFocusLoss : Behaviour
{
    public string PauseButton = "PauseButton";
    private bool hadFocus = true;

    protected override void Update()
    {
        bool focus = GameHost.Current.Globals<DisplayRequest>().HasFocus;
        bool lost = hadFocus && !focus;
        hadFocus = focus;
        if (!lost || !PlayerSettings.Current.On(PlayerSettings.PauseOnFocusLoss)) return;
        var button = GameObject.Find(PauseButton)?.GetComponent<Button>();
        if (button != null && Ui.MenuKeys.Reachable(button)) button.Click();
    }
}
