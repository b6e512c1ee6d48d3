using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>The hero's look-and-press trigger: shows "[e] Check" when an event object is right ahead, and starts it on the key.</summary>
public class PlayerActivateEvent : Behaviour
{
    public string triggerKey = "e";
    public float checkDistance = 1.5f;
    public Transform? player;
    public bool showUi;
    public GUIStyle? textStyle;
    public EventTrigger? activateEvent;

    protected override void Awake()
    {
        if (player == null) player = Transform.Root;
    }

    protected override void Update()
    {
        if (GlobalConditionC.freezeAll) return;
        if (Input.GetKeyDown(triggerKey)) ActivateEvent();
        showUi = Ahead() != null;
    }

    /// <summary>Starts the event of the object right ahead, if there is one.</summary>
    public void ActivateEvent() => Ahead()?.GetComponent<EventTrigger>()?.Activate();

    private GameObject? Ahead()
    {
        if (!Physics.Raycast(Transform.Position, Transform.Forward, out var hit, checkDistance)) return null;
        var go = hit.Collider?.GameObject;
        return go != null && go.CompareTag(Tags.TriggerEvent) ? go : null;
    }

    /// <summary>Where the prompt goes: centred, near the bottom of the screen.</summary>
    public static Rect PromptRect(int screenWidth, int screenHeight) => new(screenWidth / 2 - 50, screenHeight - 65, 100, 50);

    protected override void OnGUI()
    {
        if (!showUi || GlobalConditionC.freezeAll) return;
        GUI.Label(PromptRect(Screen.width, Screen.height), "[" + triggerKey + "] Check", textStyle);
    }
}
