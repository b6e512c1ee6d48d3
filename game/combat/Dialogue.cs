using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>The typewriter of a dialogue box: types a page one character at a time in real time, so it goes on while paused.</summary>
public class AnimateText : Behaviour, IEventTypewriter
{
    public EventSequence? source;
    public Text? textUI;
    public float wait;
    public float delay = 0.05f;
    public bool begin;
    public string wordComplete = "";
    public string showText = "";
    public int i;

    private int openedFrame = -1;

    protected override void Start()
    {
        if (textUI == null) textUI = GetComponent<Text>();
        begin = true;
    }

    /// <summary>Begins typing a new page.</summary>
    public void StartAnimate(string strComplete)
    {
        if (textUI == null) textUI = GetComponent<Text>();
        i = 0;
        begin = true;
        wordComplete = strComplete ?? "";
        showText = "";
        openedFrame = Time.frameCount;
    }

    void IEventTypewriter.Open(EventSequence from, string page)
    {
        source = from;
        StartAnimate(page);
    }

    /// <summary>Completes the page at once, or, when it is complete already, tells the event the reader is done.</summary>
    public void DoneText()
    {
        if (begin)
        {
            showText = wordComplete;
            i = wordComplete.Length;
            begin = false;
            return;
        }
        source?.FinishDialogue();
    }

    /// <summary>Back to normal speed and stop typing, a moment later.</summary>
    public void Baga()
    {
        Time.timeScale = 1f;
        StartCoroutine(StopSoon());
    }

    private System.Collections.IEnumerator StopSoon()
    {
        yield return Wait.Seconds(1.5f);
        begin = false;
    }

    protected override void Update()
    {
        if (textUI == null) return;
        // The key that opened the page (E to talk, Return to go on) must not also skip it.
        bool pressed = Input.GetKeyDown(KeyCode.E) || Input.GetKeyDown(KeyCode.Return) || Input.GetButtonDown("Fire1") || Input.GetButtonDown("Jump");
        if (pressed && Time.frameCount != openedFrame) DoneText();
        if (begin)
        {
            if (wait >= delay)
            {
                if (i < wordComplete.Length) showText += wordComplete[i++];
                wait = 0f;
                if (i >= wordComplete.Length) begin = false;
            }
            else wait += Time.unscaledDeltaTime;
        }
        textUI.text = showText;
    }
}

/// <summary>An actor of a scripted event: walks to a point or object and turns toward a target, and tells the event on arrival.</summary>
public class MovingLookingEvent : Behaviour, IEventActor
{
    public Vector3 destinationPosition;
    public Transform? destinationObject;
    public float moveSpeed = 5;
    public Vector3 lookToRotation;
    public Transform? lookAtObject;
    public float lookSpeed = 5;
    public bool onMoving;
    public bool onLooking;
    public bool useCharacterController;
    public bool lockYAngle;
    public float reachDistance = 0.1f;
    public string sendMsgWhenReact = "";
    public bool stopWhenReach;
    public bool stopSending;
    public EventSequence? source;

    void IEventActor.WalkTo(EventSequence from, Vector3 destination, Transform? destinationObj)
    {
        source = from;
        destinationPosition = destination;
        destinationObject = destinationObj;
        stopSending = false;
        onMoving = true;
    }

    void IEventActor.TurnToward(EventSequence from, Transform target)
    {
        lookAtObject = target;
        onLooking = true;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (onLooking && lookAtObject.Alive())
        {
            var dir = lookAtObject!.Position - Transform.Position;
            if (lockYAngle) dir.Y = 0;
            if (dir.LengthSquared() > 1e-10f)
                Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(dir), dt * lookSpeed);
        }
        if (!onMoving) return;
        if (!useCharacterController)
        {
            if (destinationObject.Alive()) destinationPosition = destinationObject!.Position;
            float d = Vector3.Distance(Transform.Position, destinationPosition);
            if (d >= reachDistance)
                Transform.Position = Vec3.MoveTowards(Transform.Position, destinationPosition, moveSpeed * dt);
            if (d <= reachDistance) Arrive();
            return;
        }
        if (destinationObject.Alive()) destinationPosition = destinationObject!.Position;
        MoveTowardsTarget(destinationPosition);
    }

    /// <summary>One controller-driven walking step toward the target.</summary>
    public void MoveTowardsTarget(Vector3 target)
    {
        var to = target - Transform.Position;
        if (to.Length() > reachDistance)
        {
            var step = Vector3.Normalize(to) * (moveSpeed * Time.fixedDeltaTime);
            var cc = GetComponent<CharacterController>();
            if (cc != null) cc.Move(step);
            else Transform.Position += step;
        }
        else Arrive();
    }

    private void Arrive()
    {
        if (stopWhenReach) { onMoving = false; onLooking = false; }
        if (!string.IsNullOrEmpty(sendMsgWhenReact)) GameObject.SendMessage(sendMsgWhenReact);
        if (source != null && !stopSending)
        {
            stopSending = true;
            source.NextStep();
        }
    }
}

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

/// <summary>The help picture, shown and hidden with H.</summary>
public class ShowTip : Behaviour
{
    public Texture? tip;
    public bool show = true;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.H)) show = !show;
    }

    public static Rect TipRect(int screenWidth, int screenHeight) => new(screenWidth - 315, screenHeight - 435, 320, 282);

    protected override void OnGUI()
    {
        if (show) GUI.DrawTexture(TipRect(Screen.width, Screen.height), tip);
    }
}

/// <summary>Sets the playback speed of some of a model's clips, once.</summary>
public class SetAnimationSpeedC : Behaviour
{
    public const string NoModelLog = "Please assign the model";
    public GameObject? model;
    public List<AnimationClip?> animations = new() { null };
    public float speed = 1.5f;

    protected override void Start()
    {
        if (model == null)
        {
            Debug.Log(NoModelLog);
            return;
        }
        var player = model.GetComponent<Animation>();
        foreach (var clip in animations)
        {
            if (clip == null || string.IsNullOrEmpty(clip.Name)) break;
            var state = player?[clip.Name];
            if (state != null) state.Speed = speed;
        }
    }

    protected override void OnCopied(Component original) => animations = new(((SetAnimationSpeedC)original).animations);
}

/// <summary>Makes some of a model's clips move only the upper body, once.</summary>
public class UpperBodyAnimationMixC : Behaviour
{
    public GameObject? mainModel;
    public Transform? upperBody;
    public List<AnimationClip?> animationFile = new() { null };

    protected override void Start()
    {
        if (mainModel == null) mainModel = GetComponent<StatusC>()?.mainModel;
        var player = mainModel.Alive() ? mainModel!.GetComponent<Animation>() : null;
        if (player == null || upperBody == null) return;
        foreach (var clip in animationFile)
        {
            if (clip == null || string.IsNullOrEmpty(clip.Name)) break;
            player[clip.Name]?.AddMixingTransform(upperBody, true);
        }
    }

    protected override void OnCopied(Component original) => animationFile = new(((UpperBodyAnimationMixC)original).animationFile);
}

/// <summary>Shakes the main camera once, as it appears (an explosion's jolt).</summary>
public class ShakeCameraC : Behaviour
{
    public float shakeValue = 0.3f;
    public float shakeDuration = 0.3f;

    protected override void Start()
    {
        if (PlayerSettings.ShakeAllowed) Camera.Main?.GameObject.GetComponent<OrbitCamera>()?.Shake(shakeValue, shakeDuration);
    }
}
