using Platform;

namespace Game.Ui;

/// <summary>Fills a bar from empty to full over a set time (scaled), easing out; it ends at exactly full.</summary>
public sealed class BarFillAnimation : Behaviour
{
    public Image? Target;
    public float Duration = 3f;
    private float elapsed;

    public float Elapsed => elapsed;

    protected override void Start()
    {
        if (Target != null) Target.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (Target == null) return;
        elapsed += Time.deltaTime;
        float t = Duration <= 0f ? 1f : Mathf.Clamp01(elapsed / Duration);
        // Ease out, with the last step landing on exactly 1 so whoever waits for "full" sees it.
        Target.FillAmount = t >= 1f ? 1f : 1f - (1f - t) * (1f - t);
    }
}
