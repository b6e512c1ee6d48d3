using System.Collections;
using Platform;

namespace Game;

/// <summary>A loading screen: waits a fixed 4 s while its bar fills, then loads its target scene.</summary>
public class Levels_loading : Behaviour
{
    public string Scene_Name = "";
    public GameObject? Loading;
    public Text? Loading_text;

    protected override void Start()
    {
        StartCoroutine(LoadingSequence());
        AdCalls.ShowMediumBanner(4);
    }

    private IEnumerator LoadingSequence()
    {
        yield return Wait.Seconds(4f);
        AdCalls.HideMediumBannerEvent();
        SceneManager.LoadScene(Scene_Name);
    }

    protected override void Update()
    {
        if (Loading_text == null) return;
        Loading_text.text = MenuHandling.Percent(Loading?.GetComponent<Image>()?.FillAmount ?? 0f);
    }
}
