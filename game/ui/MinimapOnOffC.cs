using Platform;

namespace Game.Ui;

/// <summary>M shows or hides the minimap camera.</summary>
public class MinimapOnOffC : Behaviour
{
    public GameObject? minimapCam;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M) && minimapCam != null) minimapCam.SetActive(!minimapCam.ActiveSelf);
    }
}
