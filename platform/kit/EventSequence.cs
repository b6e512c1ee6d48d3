using System.Numerics;
using Platform.Core;
using Platform.Dynamics;
using Platform.Objects;
using Platform.Scripts;
using Platform.Ui;

namespace Platform.Kit;

/// <summary>What an event sequence asks of the text box that types a dialogue page.</summary>
public interface IEventTypewriter
{
    /// <summary>Starts typing a page; the sequence is told when the reader is done with it.</summary>
    void Open(EventSequence source, string page);
}

/// <summary>What an event sequence asks of an actor it walks and turns.</summary>
public interface IEventActor
{
    /// <summary>Walk to the point (or the object, when set) and tell the sequence on arrival.</summary>
    void WalkTo(EventSequence source, Vector3 destination, Transform? destinationObject);

    /// <summary>Turn toward the object until the sequence moves on.</summary>
    void TurnToward(EventSequence source, Transform target);
}

public enum EventStepKind
{
    /// <summary>Show the pages one by one; the reader finishes each.</summary>
    Dialogue,

    /// <summary>Walk the actor; the step ends when it arrives.</summary>
    Walk,

    /// <summary>Turn the actor toward the target, then go on at once.</summary>
    Turn,

    /// <summary>Write a value into one event variable.</summary>
    SetEventVar,

    /// <summary>Wait a number of seconds.</summary>
    Wait,
}

/// <summary>One step of an event.</summary>
public sealed class EventStep
{
    public EventStepKind kind;
    public string[] pages = Array.Empty<string>();

    /// <summary>The speaker's name shown over the pages.</summary>
    public string speaker = "";
    public GameObject? actor;
    public Vector3 destination;
    public Transform? target;
    public int eventVarId;
    public int value;
    public float seconds;

    public EventStep Copy() => (EventStep)MemberwiseClone();
}

/// <summary>The kit's event sequence: runs its steps in order (dialogue pages, an actor's walks and turns, event variables,
/// waits) and holds the player (and, when asked, the whole game) still while it runs.</summary>
public sealed class EventSequence : Behaviour
{
    public List<EventStep> steps = new();

    /// <summary>Shown while a dialogue step runs; its typewriter types the pages.</summary>
    public GameObject? dialogueBox;

    /// <summary>The object carrying the typewriter (the box itself when not set).</summary>
    public GameObject? dialogueText;

    /// <summary>The speaker label of the box.</summary>
    public Text? speakerLabel;

    /// <summary>Flags raised while the event runs and lowered after.</summary>
    public bool freezePlayer = true;
    public bool freezeAll = true;
    public bool freezeCam;

    /// <summary>The event may run only once.</summary>
    public bool runOnce;

    public bool Running { get; private set; }
    public bool Finished { get; private set; }
    public int StepIndex { get; private set; } = -1;
    public int PageIndex { get; private set; }
    public int TimesRun { get; private set; }

    private int endedFrame = -1;

    /// <summary>The event ended on this frame: the key press that ended it must not start anything.</summary>
    public bool EndedThisFrame => endedFrame == Time.frameCount;
    private int waitToken;

    public EventStep? CurrentStep => Running && StepIndex >= 0 && StepIndex < steps.Count ? steps[StepIndex] : null;

    /// <summary>Starts the event; ignored while it runs, on the frame it ended (the same key press) and after a run-once event.</summary>
    public bool Activate()
    {
        if (Running || EndedThisFrame || (runOnce && Finished)) return false;
        Running = true;
        TimesRun++;
        EventState.Interacting = true;
        if (freezePlayer) EventState.FreezePlayer = true;
        if (freezeAll) EventState.FreezeAll = true;
        if (freezeCam) EventState.FreezeCam = true;
        StepIndex = -1;
        NextStep();
        return true;
    }

    /// <summary>Goes on to the next step; the actor calls it on arrival, the sequence itself after each quick step.</summary>
    public void NextStep()
    {
        if (!Running) return;
        // Quick steps run in a loop, so a long run of them does not nest calls.
        while (Running)
        {
            StepIndex++;
            if (StepIndex >= steps.Count) { End(); return; }
            if (!Begin(steps[StepIndex])) return;
        }
    }

    /// <summary>The reader is done with the page: the next page, or the step after the dialogue.</summary>
    public void FinishDialogue()
    {
        if (CurrentStep is not { kind: EventStepKind.Dialogue } step) return;
        PageIndex++;
        if (PageIndex < step.pages.Length)
        {
            ShowPage(step);
            return;
        }
        if (dialogueBox != null) dialogueBox.SetActive(false);
        NextStep();
    }

    // True when the step is done at once and the next may follow.
    private bool Begin(EventStep step)
    {
        switch (step.kind)
        {
            case EventStepKind.Dialogue:
                if (step.pages.Length == 0) return true;
                PageIndex = 0;
                if (dialogueBox != null) dialogueBox.SetActive(true);
                if (speakerLabel != null) speakerLabel.text = step.speaker;
                ShowPage(step);
                return false;
            case EventStepKind.Walk:
                var walker = step.actor.Alive() ? step.actor!.GetComponent<IEventActor>() : null;
                if (walker == null) return true;
                walker.WalkTo(this, step.destination, step.target);
                return false;
            case EventStepKind.Turn:
                if (step.target != null && step.actor.Alive()) step.actor!.GetComponent<IEventActor>()?.TurnToward(this, step.target);
                return true;
            case EventStepKind.SetEventVar:
                if (step.eventVarId >= 0 && step.eventVarId < EventState.EventVarCount) EventState.EventVar[step.eventVarId] = step.value;
                return true;
            case EventStepKind.Wait:
                StartCoroutine(WaitThenGoOn(step.seconds, ++waitToken));
                return false;
        }
        return true;
    }

    private System.Collections.IEnumerator WaitThenGoOn(float seconds, int token)
    {
        yield return Wait.Seconds(seconds);
        if (token == waitToken) NextStep();
    }

    private void ShowPage(EventStep step)
    {
        var box = dialogueText ?? dialogueBox;
        var writer = box != null ? box.GetComponent<IEventTypewriter>() : null;
        // With no text box the page cannot be read, so it counts as read.
        if (writer == null) { FinishDialogue(); return; }
        writer.Open(this, step.pages[PageIndex]);
    }

    private void End()
    {
        Running = false;
        Finished = true;
        endedFrame = Time.frameCount;
        if (dialogueBox != null) dialogueBox.SetActive(false);
        EventState.Interacting = false;
        if (freezePlayer) EventState.FreezePlayer = false;
        if (freezeAll) EventState.FreezeAll = false;
        if (freezeCam) EventState.FreezeCam = false;
    }

    // A sequence that goes away mid-run must not leave the player frozen for good.
    protected internal override void OnDisable()
    {
        if (Running) End();
    }

    protected internal override void OnCopied(Component original) =>
        steps = ((EventSequence)original).steps.Select(s => s.Copy()).ToList();
}

/// <summary>The kit's event trigger: the object the hero checks (or walks into) to start an event.</summary>
public sealed class EventTrigger : Behaviour
{
    public EventSequence? eventSequence;

    /// <summary>Run instead once a run-once event is over (a short word after the talk).</summary>
    public EventSequence? afterwards;

    /// <summary>Walking into the trigger volume starts the event too.</summary>
    public bool onEnter;

    public int Activations { get; private set; }

    /// <summary>Starts the event; true when it started.</summary>
    public bool Activate()
    {
        var seq = eventSequence ?? GetComponent<EventSequence>();
        if (seq != null && seq.EndedThisFrame) return false;
        if (seq != null && seq.runOnce && seq.Finished && afterwards != null) seq = afterwards;
        if (seq == null || !seq.Activate()) return false;
        Activations++;
        return true;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (onEnter && other.GameObject.CompareTag("Player")) Activate();
    }
}
