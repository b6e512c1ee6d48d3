using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>What a met condition does to its target.</summary>
public enum EvAction { Spawn = 0, Enable = 1, Delete = 2, None = 3 }

/// <summary>Watches one event variable and, once it reaches a value, spawns, shows, removes or messages its target.</summary>
/// <remarks>Also the game's face of the kit's process-wide event values (the main player, the event variables, the
/// freeze flags): the kit writes them, the game reads them here.</remarks>
public class GlobalConditionC : Behaviour
{
    public int eventId = 1;
    public int conditionValue = 1;
    public GameObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgTo = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool destroyWhenPass = true;

    public static GameObject? mainPlayer { get => EventState.MainPlayer; set => EventState.MainPlayer = value; }
    public static int[] eventVar => EventState.EventVar;
    public static bool freezeAll { get => EventState.FreezeAll; set => EventState.FreezeAll = value; }
    public static bool freezePlayer { get => EventState.FreezePlayer; set => EventState.FreezePlayer = value; }
    public static bool interacting { get => EventState.Interacting; set => EventState.Interacting = value; }
    public static bool freezeCam { get => EventState.FreezeCam; set => EventState.FreezeCam = value; }
    public static int playerId { get => EventState.PlayerId; set => EventState.PlayerId = value; }

    protected override void Start()
    {
        if (checkFromStart) CheckCondition();
    }

    protected override void Update()
    {
        if (keepUpdate) CheckCondition();
    }

    /// <summary>Runs the action when the watched event variable has reached the value.</summary>
    public void CheckCondition()
    {
        if (IsDestroyed || GameObject.IsBeingDestroyed) return;
        // An index outside the table is a scene fault: the condition then never holds rather than throwing every frame.
        if (eventId < 0 || eventId >= eventVar.Length || eventVar[eventId] < conditionValue) return;
        switch (eventAction)
        {
            case EvAction.Spawn:
                if (targetObject != null)
                {
                    var copy = EngineObject.Instantiate(targetObject, Transform.Position, Transform.Rotation);
                    if (!string.IsNullOrEmpty(sendMsgTo)) copy.BroadcastMessage(sendMsgTo);
                }
                break;
            case EvAction.Enable:
                if (targetObject.Alive())
                {
                    targetObject!.SetActive(true);
                    if (!string.IsNullOrEmpty(sendMsgTo)) targetObject.BroadcastMessage(sendMsgTo);
                }
                break;
            case EvAction.Delete:
                if (targetObject.Alive()) EngineObject.Destroy(targetObject);
                break;
            case EvAction.None:
                if (targetObject.Alive() && !string.IsNullOrEmpty(sendMsgTo)) targetObject!.BroadcastMessage(sendMsgTo);
                break;
        }
        if (destroyWhenPass) EngineObject.Destroy(GameObject);
    }
}
