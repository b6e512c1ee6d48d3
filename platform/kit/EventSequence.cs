using Platform.Core;
using Platform.Objects;
using Platform.Scripts;
using Platform.Ui;

namespace Platform.Kit;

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
