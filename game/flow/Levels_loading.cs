/*
 * One coroutine times the scene change while Update separately shows the bar's fill as a
 * percentage.
 */
using System.Collections;
using Platform;

namespace Game.Flow;

/// <summary>A loading screen: waits a fixed 4 s while its bar fills, then loads its target scene.</summary>
public class Levels_loading : Behaviour
{
    public string Scene_Name = "";
    public GameObject? Loading;
    public Text? Loading_text;

    protected override void Start()
    {
        StartCoroutine(LoadingSequence());
        AdsManager.Find()?.ShowMediumBanner(BannerPosition.BottomLeft);
    }

    private IEnumerator LoadingSequence()
    {
        // The bar's fill is not consulted here. The wait follows the time scale, so a mission must
        // restore it before coming here.
        yield return Wait.Seconds(4f);
        AdsManager.Find()?.HideMediumBannerEvent();
        SceneManager.LoadScene(Scene_Name);
    }

    private Game.Ui.NumberText percentText;

    protected override void Update()
    {
        if (Loading_text == null) return;
        // A missing bar or image counts as 0; a fill of 0.456 gives 46.
        Loading_text.text = percentText.For(MenuHandling.WholePercent(Loading?.GetComponent<Image>()?.FillAmount ?? 0f));
    }
}
