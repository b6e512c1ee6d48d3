using System.Collections;
using Platform;

namespace Game.Flow;

public partial class level_selection
{
    public int NumberOflevels;
    public string SceneToStart = SceneNames.GameScene;
    public GameObject?[] levels = Array.Empty<GameObject?>();
    public int NextLevel;
    public GameObject? First_levels;

    protected override void Start()
    {
        LockCheck();
        NumberOflevels = levels.Length;
        AdsManager.Find()?.ShowSmallBanner(BannerPosition.Top);
    }

    /// <summary>Unlocks every completed mission and the one after the highest completed, and animates that one.</summary>
    public void LockCheck()
    {
        // The scene's count may disagree with the buttons it holds: never reach past the list.
        int count = Math.Min(NumberOflevels, levels.Length);
        for (int a = 1; a <= count; a++)
        {
            if (PlayerPrefs.GetInt(PrefKeys.MissionCompleted(a), 0) != 1) continue;
            LockCover(a - 1)?.SetActive(false);
            NextLevel = a;
        }
        if (NextLevel >= 0 && NextLevel < count)
        {
            var button = levels[NextLevel];
            var animator = button?.GetComponent<Animator>();
            if (animator != null) animator.Enabled = true;
            LockCover(NextLevel)?.SetActive(false);
            NextLevel++;
        }
    }

    /// <summary>The lock cover of entry i: the button's child at index 1.</summary>
    private GameObject? LockCover(int i)
    {
        if (i < 0 || i >= levels.Length) return null;
        var t = levels[i]?.Transform;
        return t != null && t.ChildCount > 1 ? t.GetChild(1).GameObject : null;
    }

    /// <summary>Whether mission i (1-based) has a button whose lock cover is off.</summary>
    /// <remarks>The cover's own flag counts, not whether its page is on screen: a locked mission on the hidden page stays locked.</remarks>
    public bool IsUnlocked(int i)
    {
        if (i < 1 || i > levels.Length || levels[i - 1] == null) return false;
        var cover = LockCover(i - 1);
        return cover == null || !cover.ActiveSelf;
    }

    /// <summary>Chooses mission i (1-based). A locked mission, or a number with no button, does nothing.</summary>
    public void Level_btn(int i)
    {
        if (!IsUnlocked(i)) return;
        PlayerPrefs.SetInt(PrefKeys.CurrentMission, i);
        StartCoroutine(LoadMission());
    }

    private IEnumerator LoadMission()
    {
        yield return Wait.Seconds(0.2f);
        AdsManager.Find()?.ShowInterstitial();
        SceneManager.LoadScene(SceneToStart);
    }

    public void Next_Levels() => First_levels?.SetActive(false);
    public void Previous_Levels() => First_levels?.SetActive(true);

    public void Back()
    {
        AdsManager.Find()?.ShowInterstitial();
        SceneManager.LoadScene(SceneNames.PlayerSelectionLoading);
    }

    public void watchvideo() => AdsManager.Find()?.ShowRewardedVideo("Coins");
    public void Other_Game() => Application.OpenURL(GameSettings.Current.OtherGameAddress);
}
