using Platform;

namespace Game.Ui;

/// <summary>After each press the button rests for a few seconds, its face darkened and a bar filling back up.</summary>
public sealed class CooldownButton : Behaviour
{
    public float Seconds = 3f;
    private float readyAt;
    private Image? shade;
    private bool hooked;

    public bool Ready => Time.time >= readyAt;

    protected override void Start() => Prepare();

    /// <summary>Hooks the press and makes the shade, if not done yet: a scene calls it once its controls are built and
    /// bound, so a panel first shown in a fight (the drone's) makes nothing then.</summary>
    public void Prepare()
    {
        var b = GetComponent<Button>();
        if (b != null && !hooked) { b.OnClick.AddListener(() => readyAt = Time.time + Seconds); hooked = true; }
        if (shade != null) return;
        var go = new GameObject("Cooldown");
        go.Transform.SetParent(Transform, false);
        go.AddComponent<RectTransform>().Stretch();
        shade = go.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.55f);
        shade.RaycastTarget = false;
        shade.Type = ImageType.Filled;
        shade.FillMethod = FillMethod.Radial360;
        shade.CornerRadius = GetComponent<Image>()?.CornerRadius ?? 0;
        shade.FillAmount = 0;
    }

    protected override void Update()
    {
        var b = GetComponent<Button>();
        float left = readyAt - Time.time;
        if (b != null) b.Interactable = left <= 0f;
        // With 3 seconds set and 1.5 left the shade covers half; the floor keeps a zero Seconds
        // from dividing.
        if (shade != null) shade.FillAmount = left > 0f ? left / MathF.Max(0.01f, Seconds) : 0f;
    }
}
