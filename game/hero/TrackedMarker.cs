using Platform;

namespace Game.Hero;

/// <summary>Shows its look only while the follow point on its object has someone to follow (not while the hero drives).</summary>
public class TrackedMarker : Behaviour
{
    public GameObject? Look;

    protected override void LateUpdate()
    {
        bool on = GetComponent<Player_Target>()?.Target != null;
        if (Look.Alive() && Look!.ActiveSelf != on) Look.SetActive(on);
    }
}
