using Platform;

namespace Game.Ui;

/// <summary>Tells the player, once, what happened to their saved progress: a damaged file or an old log set aside,
/// or progress that cannot be saved (full disk, read-only folder). The store says what; this shows it.</summary>
public sealed class StoreNotice : Behaviour
{
    public const string PanelName = "StoreNoticePanel", OkName = "StoreNoticeOk";

    public GameObject? Panel;
    public Text? Message;

    // Fields that had the keyboard under the notice: they get it back once it is closed (a frame later, so the
    // key that closed it is not theirs too).
    private readonly List<InputField> heldFields = new();
    private int refocusIn;

    protected override void Start()
    {
        var notice = PlayerPrefs.TakeNotice();
        if (Message != null && notice != null) Message.text = notice;
        Panel?.SetActive(notice != null);
        if (notice == null) return;
        foreach (var canvas in GameHost.Current.Ui.CanvasesInOrder())
            foreach (var f in canvas.GameObject.GetComponentsInChildren<InputField>())
                if (f.IsFocused) { f.IsFocused = false; heldFields.Add(f); }
    }

    protected override void Update()
    {
        if (refocusIn == 0 || --refocusIn > 0) return;
        foreach (var f in heldFields) if (f.IsActiveAndEnabled) f.IsFocused = true;
        heldFields.Clear();
    }

    public void Close()
    {
        Panel?.SetActive(false);
        refocusIn = 2;
    }

    /// <summary>The notice dialog, hidden until the store has something to say; add <see cref="OkName"/> to the screen's keys.</summary>
    public static StoreNotice Build(GameObject canvas)
    {
        var layer = UiKit.Dialog(canvas, PanelName, 760, 360, out var box);
        UiKit.Label(box, "Heading", "ABOUT YOUR SAVED PROGRESS", Anchor.Top, 0, 50, 700, 50, 30, Palette.Accent, bold: true);
        var message = UiKit.Label(box, "Message", "", Anchor.Center, 0, -10, 680, 170, 22, Palette.Text);
        var notice = canvas.AddComponent<StoreNotice>();
        UiKit.Button(box, OkName, "OK", Anchor.Bottom, 0, -50, 220, 64, notice.Close, ButtonStyle.Success);
        notice.Panel = layer;
        notice.Message = message;
        layer.SetActive(false);
        return notice;
    }
}
