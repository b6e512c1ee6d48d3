using System.Collections;
using Platform;
using Platform.Vehicles;

namespace Game;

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
        Game_Controls.Kills++;
        Game_Controls.Check = false;
    }

    internal static Animator? AnimatorOf(GameObject go) => go.GetComponent<Animator>() ?? go.GetComponentInChildren<Animator>();
}

/// <summary>An objective terminal: the first thing to enter it completes the objective 2 s later; the hero also types at it.</summary>
public class KilPLUSPLUS : Behaviour
{
    private GameObject? Players;
    private bool Check;

    protected override void Start()
    {
        Check = true;
        Players = GameObject.FindWithTag(Tags.Player);
    }

    protected override void LateUpdate()
    {
        if (IsMissing(Players)) Players = GameObject.FindWithTag(Tags.Player);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player) && Check)
        {
            // The solid box, not the trigger volume that reports this entry.
            var box = Array.Find(GetComponents<BoxCollider>(), c => !c.IsTrigger);
            if (box != null) box.Enabled = false;
            if (!IsMissing(Players)) Revive.AnimatorOf(Players!)?.Play("Typing");
            Transform.Parent?.GameObject.GetComponent<MinimapMarker>()?.ClearTarget();
        }
        // Only the first entry counts: a second one would count the objective twice before the terminal is gone.
        if (!Check) return;
        Check = false;
        Invoke(nameof(Des), 2f);
    }

    public void Des()
    {
        Game_Controls.Kills++;
        Game_Controls.Check = false;
        Destroy(GameObject);
    }
}
