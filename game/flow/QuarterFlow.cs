using System.Collections;
using Platform;
using Platform.Kit;

namespace Game.Flow;

/// <summary>The old quarter's run: the pause panel and its ways out, the hero's fall and return, the hint of what to do
/// next, and the pointer given back when the map is left.</summary>
public sealed class QuarterFlow : Behaviour
{
    /// <summary>The event variable the warden's talk raises; the gate home opens on it.</summary>
    public const int GateEvent = 1;

    public GameObject? PausePanel;
    public GameObject? FallenPanel;
    public Text? Hint;

    /// <summary>Seconds (real time) between the hero's fall and the map starting over.</summary>
    public float FallDelay = 3f;

    private bool fallen, pointerFreed;

    public static bool GateOpen => GlobalConditionC.eventVar[GateEvent] >= 1;

    protected override void Start()
    {
        Time.timeScale = 1f;
        if (PausePanel != null) PausePanel.SetActive(false);
        if (FallenPanel != null) FallenPanel.SetActive(false);
    }

    protected override void Update()
    {
        // The hero spawner locks the pointer; here it stays free between turns of the view, as in the city.
        if (!pointerFreed) { pointerFreed = true; Pointer(true); }
        var hero = GameObject.FindWithTag(Tags.Player);
        if (hero != null && GlobalConditionC.mainPlayer != hero) GlobalConditionC.mainPlayer = hero;
        var status = hero?.GetComponent<StatusC>();
        if (status != null && status.health <= 0 && !fallen) StartCoroutine(Fall(status));
        if (!fallen && (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P)))
        {
            if (PausePanel != null && PausePanel.ActiveSelf) Resume(); else Pause();
        }
        if (Hint != null)
            Hint.text = GateOpen
                ? "The gate home is open: the glowing arch by the south wall"
                : "Talk to the warden by the fountain (walk up to her, press E)";
    }

    public void Pause()
    {
        if (PausePanel == null || fallen) return;
        PausePanel.SetActive(true);
        Time.timeScale = 0f;
    }

    public void Resume()
    {
        if (PausePanel == null) return;
        PausePanel.SetActive(false);
        Time.timeScale = 1f;
    }

    /// <summary>Back to the city's mission, as the gate home would.</summary>
    public void BackToCity() => Leave(SceneNames.GameScene);

    public void MainMenu() => Leave(SceneNames.MainMenu);

    private static void Leave(string scene)
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(scene);
    }

    private IEnumerator Fall(StatusC hero)
    {
        fallen = true;
        // The fallen hero takes no more hits, so no further death steps pile up.
        hero.dead = true;
        hero.canControl = false;
        if (PausePanel != null) PausePanel.SetActive(false);
        if (FallenPanel != null) FallenPanel.SetActive(true);
        yield return Wait.Realtime(FallDelay);
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneNames.Level1);
    }

    private static void Pointer(bool free)
    {
        Cursor.lockState = free ? CursorLockMode.None : CursorLockMode.Locked;
        Cursor.visible = free;
    }
}
