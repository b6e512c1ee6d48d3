using Platform;

namespace Game.Ui;

/// <summary>M shows or hides the minimap camera.</summary>
public class MinimapOnOffC : Behaviour
{
    public GameObject? minimapCam;

    protected override void Update()
    {
        if (GameActions.Down(GameActions.Minimap) && minimapCam != null) minimapCam.SetActive(!minimapCam.ActiveSelf);
    }
}
