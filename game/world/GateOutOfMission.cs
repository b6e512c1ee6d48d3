using Platform;

namespace Game;

/// <summary>A gate out of a mission. Stepping in only offers the way (a blow or a leap can carry the hero in by
/// accident); taking it leaves the mission as Home does (the interstitial, the pause banner hidden, time running) and
/// the gate's teleporter loads the map beyond. Walking out of the gate withdraws the offer.</summary>
public sealed class GateOutOfMission : Behaviour
{
    /// <summary>The offer shown while the hero stands in the gate.</summary>
    public GameObject? Offer;

    /// <summary>Takes the offer from the keyboard.</summary>
    public KeyCode EnterKey = KeyCode.G;

    public bool Used { get; private set; }
    public bool Offered => Offer != null && Offer.ActiveSelf;

    protected override void Start()
    {
        if (Offer != null) Offer.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Used && other.GameObject.CompareTag(Tags.Player) && Offer != null) Offer.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player) && Offer != null) Offer.SetActive(false);
    }

    protected override void Update()
    {
        if (Offered && Input.GetKeyDown(EnterKey)) Enter();
    }

    /// <summary>Leaves the mission through the gate.</summary>
    public void Enter()
    {
        if (Used) return;
        Used = true;
        if (Offer != null) Offer.SetActive(false);
        Game_Controls.LeaveTo(SceneNames.Level1);
        GetComponent<TeleporterC>()?.ChangeMap();
    }

    // A mission that is switched off takes its offer with it.
    protected override void OnDisable()
    {
        if (Offer != null) Offer.SetActive(false);
    }
}
