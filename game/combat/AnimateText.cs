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
