using Platform;

namespace Game.World;

/// <summary>The arcade cabinet on the street: walking up to it offers its game, and the game's panel takes the
/// movement keys while it is open. The mission waits meanwhile, as when paused: nobody gets shot while playing.</summary>
public sealed class ArcadeCabinet : Behaviour
{
    public GameObject? Offer;
    public GameObject? Panel;
    public GameObject? HeroControls;

    private GameObject? player;

    public bool Open => Panel != null && Panel.ActiveSelf;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player) || Open) return;
        player = other.GameObject;
        Offer?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject == player) Offer?.SetActive(false);
    }

    public void Play()
    {
        if (Panel == null) return;
        Offer?.SetActive(false);
        Panel.SetActive(true);
        HeroControls?.SetActive(false);
        Walk(false);
        FindObjectOfType<Game_Controls>()?.HoldForArcade(true);
    }

    public void Close()
    {
        if (Panel == null || !Panel.ActiveSelf) return;
        Panel.SetActive(false);
        HeroControls?.SetActive(true);
        Walk(true);
        FindObjectOfType<Game_Controls>()?.HoldForArcade(false);
    }

    private void Walk(bool on)
    {
        var motor = (player ?? GameObject.FindWithTag(Tags.Player))?.GetComponent<Platform.Kit.CharacterMotor>();
        if (motor != null) motor.Enabled = on;
    }
}
