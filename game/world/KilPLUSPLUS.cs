using System.Collections;
using Platform;
using Platform.Vehicles;

namespace Game.World;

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
        KillNotificationText.Next(KillNotificationText.TerminalHacked);
        Game_Controls.Kills++;
        Game_Controls.Check = false;
        Destroy(GameObject);
    }
}
