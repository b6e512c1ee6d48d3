using System.Collections;
using Platform;

namespace Game.Flow;

/// <summary>A revive point: the hero reaches it, presses the button, and 3 s of real time later the objective counts.</summary>
public class Revive : Behaviour
{
    public GameObject? Player;
    public GameObject? PlusBtn;

    protected override void Start() => Player = GameObject.FindWithTag(Tags.Player);

    protected override void Update()
    {
        if (IsMissing(Player)) Player = GameObject.FindWithTag(Tags.Player);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) PlusBtn?.SetActive(true);
    }

    public void RevivePlayer()
    {
        if (!IsMissing(Player)) AnimatorOf(Player!)?.Play("Revive");
        StartCoroutine(Reviving());
    }

    // Real time: the revive completes while the game is paused.
    private IEnumerator Reviving()
    {
        yield return Wait.Realtime(3f);
        KillNotificationText.Next(KillNotificationText.Revived);
        Game_Controls.Kills++;
        Game_Controls.Check = false;
    }

    internal static Animator? AnimatorOf(GameObject go) => go.GetComponent<Animator>() ?? go.GetComponentInChildren<Animator>();
}
