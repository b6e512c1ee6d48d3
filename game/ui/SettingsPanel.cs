/*
 * Builds and runs a tabbed settings screen whose rows are made afresh for the current page and
 * kept current by a list of closures. A control writes to the shared player settings, whose
 * Changed event runs Refresh, and the closures then read the values back, so the rows hold none of
 * their own. Create wires the canvas, buttons and prompt. Two flows share that prompt: a key
 * capture, begun by a slot button and finished in Update, and a display trial, which Update
 * reverts at its deadline. Disabling the panel ends both.
 */
using System.Globalization;
using Platform;

namespace Game.Ui;

/// <summary>The settings screen: sound, keys, gamepad, display and interface, over the main menu or the paused mission.
/// Every change is stored at once; a key capture refuses clashes until the player swaps or cancels, and a display change
/// goes back by itself after ten seconds unless kept.</summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>
    /// The order matters: Create casts a tab's index to Page and Build compares it back, so the tab
    /// names there must follow it.
    /// </summary>
    public enum Page { Sound, Keyboard, Gamepad, Display, Interface }

    public const float DisplayConfirmSeconds = 10f;
    /// <summary>
    /// With the two setting rows above them on a key page, five make 7 rows of 56, or 392 of the
    /// content's 440; a sixth would need 448.
    /// </summary>
    public const int BindingRowsPerPage = 5;

    public GameObject? Content, Prompt, Swap, Cancel, Keep, Revert, Reset, PagePrev, PageNext;
    public Text? PromptText, PageLabel;
    public Button[] Tabs = Array.Empty<Button>();

    /// <summary>
    /// One closure for each caption that changes. Build empties the list along with the old rows,
    /// so none goes on writing to a destroyed label.
    /// </summary>
    private readonly List<Action> refreshers = new();
    private Page page;
    /// <summary>
    /// Counts from zero. It survives closing and reopening the screen, and goes back to 0 only when
    /// another page is chosen.
    /// </summary>
    private int bindingPage;

    // A key capture: which slot waits for a key, from which frame, and a clash waiting for the player's choice.
    private string? captureAction;
    private InputDevice captureDevice;
    private int captureSlot;
    private int captureFrame;
    /// <summary>
    /// Set when the shoulder goes down and cleared when another button joins it, so that its
    /// release can be told from the end of a chord.
    /// </summary>
    private bool shoulderAlone;
    /// <summary>
    /// The refused chord, kept for SwapClash; it means something only while clashWith is set.
    /// </summary>
    private KeyChord pending;
    private string? clashWith;

    // A display change on trial: the values to go back to and when.
    private Dictionary<Setting, int>? displayBefore;
    /// <summary>
    /// On the real-time clock, so a paused or slowed game does not hold up the countdown.
    /// </summary>
    private float revertAt;

    public Page Current => page;
    /// <summary>
    /// False once a clash is found, though captureAction stays set: the swap still needs to know
    /// which action and slot asked.
    /// </summary>
    public bool Capturing => captureAction != null && clashWith == null;
    public string? ClashWith => clashWith;
    public bool DisplayOnTrial => displayBefore != null;

    private static PlayerSettings S => PlayerSettings.Current;

    /// <summary>
    /// Subscribed for the object's whole life, not only while shown, so OnDestroy has to undo it or
    /// the shared settings would go on calling a destroyed panel.
    /// </summary>
    protected override void Awake() => PlayerSettings.Current.Changed += Refresh;

    protected override void OnDestroy() => PlayerSettings.Current.Changed -= Refresh;

    protected override void OnEnable()
    {
        Show(page);
    }

    protected override void OnDisable()
    {
        // Comes first, because it leaves the prompt up during a display trial and RevertDisplay
        // then hides it. Without it, closing in mid-capture would leave Captured set, and MenuKeys
        // and MissionKeys would go on ignoring keys.
        EndCapture();
        if (displayBefore != null) RevertDisplay();
    }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    public void Show(Page p)
    {
        // The keyboard and gamepad lists can differ in length, so a position in one may not exist
        // in the other.
        if (p != page) bindingPage = 0;
        page = p;
        Build();
    }

    public void TurnPage(int direction)
    {
        // Rounds up: 11 actions at 5 a page give (11 + 4) / 5 = 3 pages, so bindingPage stays
        // within 0 to 2. No actions give 0 pages, and the inner Max then keeps the upper bound at
        // 0, as Clamp throws when it lies below the lower one.
        int pages = (ActionsOnPage().Count + BindingRowsPerPage - 1) / BindingRowsPerPage;
        bindingPage = Math.Clamp(bindingPage + direction, 0, Math.Max(0, pages - 1));
        Build();
    }

    public void ResetKeys()
    {
        // Resets one device only. Any page but Gamepad falls to the keyboard, but Build shows the
        // button on the two key pages alone.
        S.Actions.Reset(page == Page.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard);
    }

    // ---- the rows ----

    private void Build()
    {
        // Create adds this component before it makes Content, so a Build that comes that early has
        // nowhere to put rows and does nothing.
        if (Content == null) return;
        // Copied first, so that destroying children cannot disturb the enumeration.
        foreach (var child in Content.Transform.Children.ToArray()) Destroy(child.GameObject);
        refreshers.Clear();
        // Each helper gets the next index, which sets the row's position, name and stripe; the key
        // rows carry on from wherever the switch stopped.
        int row = 0;
        bool keys = page is Page.Keyboard or Page.Gamepad;
        switch (page)
        {
            case Page.Sound:
                Volume(row++, "Master volume", PlayerSettings.MasterVolume, PlayerSettings.MasterMuted);
                Volume(row++, "Music", PlayerSettings.MusicVolume, PlayerSettings.MusicMuted);
                Volume(row++, "Effects", PlayerSettings.EffectsVolume, PlayerSettings.EffectsMuted);
                break;
            case Page.Keyboard:
                Stepper(row++, "Mouse sensitivity", PlayerSettings.MouseSensitivity, 10, v => Percent(v));
                Toggle(row++, "Invert mouse Y", PlayerSettings.InvertMouseY);
                break;
            case Page.Gamepad:
                Stepper(row++, "Stick dead zone", PlayerSettings.StickDeadZone, 2, v => Percent(v));
                Stepper(row++, "Look sensitivity", PlayerSettings.LookSensitivity, 10, v => Percent(v));
                break;
            case Page.Display:
                // Passing TryDisplay in place of the default Change puts the new value on trial.
                // The delegate type picks the overload that takes a single setting.
                Choice(row++, "Mode", PlayerSettings.DisplayMode, v => v == 1 ? "Borderless fullscreen" : "Windowed", TryDisplay);
                WindowSize(row++);
                Toggle(row++, "Vertical sync", PlayerSettings.VSync, TryDisplay);
                Choice(row++, "Frame cap", PlayerSettings.FpsCap, v => v == 0 ? "None" : UiKit.Number(v) + " FPS", TryDisplay);
                break;
            case Page.Interface:
                Choice(row++, "Text size", PlayerSettings.TextSize, v => UiKit.Number(v) + " %");
                Toggle(row++, "High-contrast HUD", PlayerSettings.HighContrast);
                Toggle(row++, "Camera shake", PlayerSettings.CameraShake);
                Toggle(row++, "Pause when the window loses focus", PlayerSettings.PauseOnFocusLoss);
                break;
        }
        if (keys)
        {
            var device = page == Page.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
            // With bindingPage at 1 this skips 5 actions and takes the next 5; a short last page
            // simply gives fewer rows.
            foreach (var a in ActionsOnPage().Skip(bindingPage * BindingRowsPerPage).Take(BindingRowsPerPage)) BindingRow(row++, a, device);
        }
        Reset?.SetActive(keys);
        PagePrev?.SetActive(keys);
        PageNext?.SetActive(keys);
        for (int i = 0; i < Tabs.Length; i++)
            Tabs[i].GameObject.GetComponent<Image>()!.Color = i == (int)page ? Palette.Accent : Palette.Muted;
        // The captions are built empty, and this call fills them for the first time.
        Refresh();
    }

    private List<InputAction> ActionsOnPage()
    {
        // An empty list makes Refresh blank the page label and TurnPage settle on 0.
        if (page is not (Page.Keyboard or Page.Gamepad)) return new List<InputAction>();
        // The gamepad's sticks walk, steer and turn the view; every other action can take a button.
        string[] sticks = { InputActions.MoveForward, InputActions.MoveBack, InputActions.MoveLeft, InputActions.MoveRight, GameActions.TurnLeft, GameActions.TurnRight };
        return S.Actions.Actions.Where(a => page == Page.Keyboard || !sticks.Contains(a.Name)).ToList();
    }

    /// <summary>
    /// Row n sits at 28 + 56n: 28, 84, 140. Each row is 6 shorter than the pitch, which leaves the
    /// gap between them.
    /// </summary>
    private const float RowH = 56f, FirstRowY = 28f;

    private GameObject Row(int row, string label)
    {
        // Volume looks its row up by this name, so the two must change together.
        var go = UiKit.Element(Content!, "Row" + row, Anchor.Top, 0, FirstRowY + row * RowH, 1060, RowH - 6);
        UiKit.AddImage(go, row % 2 == 0 ? Palette.PanelLight.WithAlpha(0.55f) : Palette.PanelLight.WithAlpha(0.25f), 10, catchesClicks: false);
        UiKit.Label(go, "Label", label, Anchor.Left, 230, 0, 420, RowH - 8, 22, Palette.Text, TextAnchor.MiddleLeft);
        return go;
    }

    /// <summary>
    /// Runs at the end of Build and on each settings change, even while the panel is hidden. It
    /// rewrites text and never makes rows.
    /// </summary>
    private void Refresh()
    {
        // A closure must not add or clear refreshers: changing the list inside this loop throws.
        foreach (var r in refreshers) r();
        if (PageLabel != null)
        {
            int n = ActionsOnPage().Count;
            int pages = Math.Max(1, (n + BindingRowsPerPage - 1) / BindingRowsPerPage);
            PageLabel.Value = n == 0 ? "" : "Page " + UiKit.Number(bindingPage + 1) + " of " + UiKit.Number(pages);
        }
    }

    /// <summary>
    /// The arrows read the stored value when pressed, not when built, so repeated presses go on
    /// from the latest one. A null change means a plain store through Change.
    /// </summary>
    private void Stepper(int row, string label, Setting s, int step, Func<int, string> show, Action<Setting, int>? change = null)
    {
        var go = Row(row, label);
        var value = UiKit.Label(go, "Value", "", Anchor.Left, 700, 0, 170, RowH - 8, 22, Palette.Gold, bold: true);
        UiKit.Button(go, "Less", "<", Anchor.Left, 590, 0, 56, 44, () => (change ?? Change)(s, s.Step(S[s], -1, step)), ButtonStyle.Secondary, 24);
        UiKit.Button(go, "More", ">", Anchor.Left, 810, 0, 56, 44, () => (change ?? Change)(s, s.Step(S[s], 1, step)), ButtonStyle.Secondary, 24);
        refreshers.Add(() => value.Value = show(S[s]));
    }

    private void Choice(int row, string label, Setting s, Func<int, string> show, Action<Setting, int>? change = null)
    {
        // No list of choices and a range of exactly one, such as 0 to 1, means two values.
        // Everything else goes to Stepper with a step of 1.
        if (s.Choices == null && s.Max - s.Min == 1)
        {
            // Two values: one button flips them.
            var go = Row(row, label);
            var b = UiKit.Button(go, "Switch", "", Anchor.Left, 700, 0, 300, 44, () => (change ?? Change)(s, S[s] == s.Min ? s.Max : s.Min), ButtonStyle.Secondary, 20);
            // Looked up once and captured, so a refresh does no searching.
            var caption = b.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
            refreshers.Add(() => caption.Value = show(S[s]));
            return;
        }
        Stepper(row, label, s, 1, show, change);
    }

    /// <summary>
    /// Counts on the two-value form of Choice: a setting with a wider range would get arrows
    /// instead, with each non-zero value reading ON.
    /// </summary>
    private void Toggle(int row, string label, Setting s, Action<Setting, int>? change = null) =>
        Choice(row, label, s, v => v != 0 ? "ON" : "OFF", change);

    private void Volume(int row, string label, Setting volume, Setting mute)
    {
        Stepper(row, label, volume, 10, v => UiKit.Number(v));
        // Stepper returns nothing, so the row is found again by its name to take a second control.
        var go = Content!.Transform.Find("Row" + row)!.GameObject;
        // Writes the mute setting and not the volume, so the number beside it stays as the player
        // set it.
        var b = UiKit.Button(go, "Mute", "", Anchor.Left, 960, 0, 140, 44, () => Change(mute, S[mute] == 0 ? 1 : 0), ButtonStyle.Muted, 20);
        var caption = b.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
        refreshers.Add(() => caption.Value = S.On(mute) ? "MUTED" : "MUTE");
    }

    /// <summary>
    /// Width and height are two settings that must change as one, so this steps through a list of
    /// sizes rather than using Stepper.
    /// </summary>
    private void WindowSize(int row)
    {
        var go = Row(row, "Window size");
        var value = UiKit.Label(go, "Value", "", Anchor.Left, 700, 0, 170, RowH - 8, 22, Palette.Gold, bold: true);
        void StepSize(int dir)
        {
            var sizes = GameHost.Current.Globals<DisplayRequest>().Sizes;
            // With no sizes listed the arrows do nothing; Clamp below would get an upper bound of
            // -1 and throw.
            if (sizes.Count == 0) return;
            int at = IndexOfSize(sizes);
            // Stops at either end of the list instead of wrapping round.
            var (w, h) = sizes[Math.Clamp(at + dir, 0, sizes.Count - 1)];
            TryDisplay(new[] { (PlayerSettings.WindowWidth, w), (PlayerSettings.WindowHeight, h) });
        }
        UiKit.Button(go, "Less", "<", Anchor.Left, 590, 0, 56, 44, () => StepSize(-1), ButtonStyle.Secondary, 24);
        UiKit.Button(go, "More", ">", Anchor.Left, 810, 0, 56, 44, () => StepSize(1), ButtonStyle.Secondary, 24);
        refreshers.Add(() => value.Value = UiKit.Number(S[PlayerSettings.WindowWidth]) + " x " + UiKit.Number(S[PlayerSettings.WindowHeight]));
    }

    /// <summary>
    /// The stored size need not be in the list, so the nearest by area is taken. With 1300 x 700 =
    /// 910,000 stored, 1280 x 720 = 921,600 is 11,600 away and beats 1366 x 768 = 1,049,088. Of two
    /// equally near, the earlier stays; an empty list gives 0, which is no valid index.
    /// </summary>
    private static int IndexOfSize(IReadOnlyList<(int Width, int Height)> sizes)
    {
        int w = S[PlayerSettings.WindowWidth], h = S[PlayerSettings.WindowHeight];
        int best = 0;
        for (int i = 0; i < sizes.Count; i++)
            if (Math.Abs(sizes[i].Width * sizes[i].Height - w * h) < Math.Abs(sizes[best].Width * sizes[best].Height - w * h)) best = i;
        return best;
    }

    private void BindingRow(int row, InputAction a, InputDevice device)
    {
        var go = Row(row, a.Label);
        for (int slot = 0; slot < ActionMap.Slots; slot++)
        {
            // Copied because a for loop's variable is shared by its closures: capturing slot
            // itself would leave every button with the value that ended the loop.
            int s = slot;
            var b = UiKit.Button(go, "Slot" + slot, "", Anchor.Left, 690 + slot * 240, 0, 220, 44, () => BeginCapture(a.Name, device, s), ButtonStyle.Secondary, 20);
            // Replaces the name given above, which repeats in each row, with one that tells the
            // action too.
            b.GameObject.Name = "Bind_" + a.Name + "_" + slot;
            var caption = b.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
            refreshers.Add(() =>
            {
                var c = S.Actions.Get(a.Name, device, s);
                caption.Value = c.IsNone ? "-" : c.ToString();
            });
        }
    }

    private static string Percent(int v) => UiKit.Number(v) + " %";

    /// <summary>
    /// Touches no caption itself; that is left to the Changed subscription.
    /// </summary>
    private static void Change(Setting s, int value) => S.Set(s, value);

    // ---- display on trial ----

    private void TryDisplay(Setting s, int value) => TryDisplay(new[] { (s, value) });

    private void TryDisplay((Setting Setting, int Value)[] changes)
    {
        // The values before the first change of a trial are the ones to go back to.
        displayBefore ??= new[] { PlayerSettings.DisplayMode, PlayerSettings.WindowWidth, PlayerSettings.WindowHeight, PlayerSettings.VSync, PlayerSettings.FpsCap }
            .ToDictionary(x => x, x => S[x]);
        // Must come after the values above are saved, or the new ones would be what a revert
        // restores.
        foreach (var (setting, value) in changes) S.Set(setting, value);
        // Each further change during a trial starts the full ten seconds again.
        revertAt = Time.realtimeSinceStartup + DisplayConfirmSeconds;
        // Empty text leaves the message as it is; Update writes the countdown there.
        ShowPrompt("", keep: true);
    }

    /// <summary>
    /// The new values are already stored, so dropping the saved ones is all it takes to keep them,
    /// and Update has nothing left to time out.
    /// </summary>
    public void KeepDisplay()
    {
        displayBefore = null;
        HidePrompt();
    }

    /// <summary>
    /// Reached from GO BACK, the deadline, CancelPrompt and closing the panel. It restores all five
    /// saved values, changed or not; with no trial running it only hides the prompt.
    /// </summary>
    public void RevertDisplay()
    {
        if (displayBefore != null)
            foreach (var (s, v) in displayBefore) S.Set(s, v);
        displayBefore = null;
        HidePrompt();
    }

    // ---- key capture ----

    public void BeginCapture(string action, InputDevice device, int slot)
    {
        captureAction = action;
        captureDevice = device;
        captureSlot = slot;
        // The press that chose the slot is not the key to bind.
        captureFrame = Time.frameCount;
        shoulderAlone = false;
        // Starting on a slot drops an unanswered clash, which would otherwise keep Capturing false
        // and the new capture deaf.
        clashWith = null;
        // Keeps MenuKeys and MissionKeys from acting on the key about to be bound, until
        // EndCapture or a clash releases it.
        KeyClaims.Captured = true;
        var label = S.Actions.Find(action)?.Label ?? action;
        ShowPrompt(device == InputDevice.Gamepad
            ? "Press a gamepad button for\n" + label + "\n\nEsc cancels"
            : "Press a key or mouse button for\n" + label + "\n\nEsc cancels", keep: false);
    }

    private void EndCapture()
    {
        captureAction = null;
        clashWith = null;
        KeyClaims.Captured = false;
        // A display trial uses the same prompt, so it stays up until that trial ends.
        if (displayBefore == null) HidePrompt();
    }

    /// <summary>The player chose to resolve the clash: the key moves here and the other action takes this slot's old key.</summary>
    public void SwapClash()
    {
        // Without a clash there is no chord to apply, and the call just ends the capture.
        if (captureAction != null && clashWith != null) S.Actions.BindSwapping(captureAction, captureDevice, captureSlot, pending);
        EndCapture();
    }

    public void CancelPrompt()
    {
        // One cancel serves both flows. With a capture running, only the capture ends and a
        // display trial keeps its deadline.
        if (displayBefore != null && captureAction == null) { RevertDisplay(); return; }
        EndCapture();
    }

    protected override void Update()
    {
        if (displayBefore != null)
        {
            // Shown rounded up, so 9.2 s left reads 10, and 0 is never shown because the change
            // has been reverted by then.
            float left = revertAt - Time.realtimeSinceStartup;
            if (left <= 0f) RevertDisplay();
            else if (PromptText != null && captureAction == null)
                PromptText.Value = "Keep this display?\nGoing back in " + MathF.Ceiling(left).ToString("0", CultureInfo.InvariantCulture) + " s";
        }
        if (!Capturing || Time.frameCount == captureFrame) return;
        var input = GameHost.Current.Input;
        // The keys a capture takes are its own: no menu acts on them in the same frame.
        if (input.GetKeyDown(KeyCode.Escape)) { KeyClaims.Claim(KeyCode.Escape); EndCapture(); return; }
        // Escape has already returned above, so a capture cannot bind it. An empty chord means
        // nothing is complete yet, and the wait goes on.
        var chord = NextChord(input);
        if (chord.IsNone) return;
        KeyClaims.Claim(chord.Key);
        // Success ends the capture. A refusal that names another action leads on to the swap
        // question; one without a name ends the capture with nothing to ask.
        if (S.Actions.TryBind(captureAction!, captureDevice, captureSlot, chord, out var clash)) { EndCapture(); return; }
        if (clash == null) { EndCapture(); return; }
        pending = chord;
        clashWith = clash;
        // Released so that keys can work SWAP and CANCEL through MenuKeys; the claim above still
        // keeps this same press from them.
        KeyClaims.Captured = false;
        var other = S.Actions.Find(clash)?.Label ?? clash;
        ShowPrompt(chord + " is already used by\n\"" + other + "\".\nSwap the keys, or cancel?", keep: false, clash: true);
    }

    private KeyChord NextChord(InputState input)
    {
        bool pad = captureDevice == InputDevice.Gamepad;
        var shoulder = GameActions.Shoulder;
        if (pad)
        {
            // The shoulder alone binds on release; with a face button held it makes a chord.
            if (input.GetKeyDown(shoulder)) shoulderAlone = true;
            // Walks the button codes as consecutive numbers, lowest first, so of two pressed in
            // one frame the lower wins.
            for (var k = KeyCode.JoystickButton0; k <= KeyCode.JoystickButton13; k++)
            {
                if (k == shoulder || !input.GetKeyDown(k)) continue;
                shoulderAlone = false;
                return input.GetKey(shoulder) ? new KeyChord(k, shoulder) : new KeyChord(k);
            }
            // The flag also requires that the press came during this capture: letting go of a
            // shoulder held since before it binds nothing.
            if (shoulderAlone && input.GetKeyUp(shoulder)) return new KeyChord(shoulder);
            return default;
        }
        // Stops short of the joystick codes, so a gamepad button is not taken for a keyboard slot.
        for (var k = KeyCode.Backspace; k < KeyCode.JoystickButton0; k++)
            if (k != KeyCode.Escape && input.GetKeyDown(k)) return new KeyChord(k);
        return default;
    }

    /// <summary>
    /// The flags pick the buttons: keep shows KEEP and GO BACK, clash shows SWAP and CANCEL, and
    /// neither leaves a capture to a key or Esc. Create puts both pairs in the same two places, so
    /// at most one flag may be true.
    /// </summary>
    private void ShowPrompt(string text, bool keep, bool clash = false)
    {
        Prompt?.SetActive(true);
        if (PromptText != null && text.Length > 0) PromptText.Value = text;
        Keep?.SetActive(keep);
        Revert?.SetActive(keep);
        Swap?.SetActive(clash);
        Cancel?.SetActive(clash);
    }

    private void HidePrompt() => Prompt?.SetActive(false);

    // ---- building ----

    /// <summary>Builds the settings screen on its own canvas over everything else, hidden until opened.</summary>
    public static SettingsPanel Create()
    {
        var canvas = UiKit.Canvas("SettingsCanvas", 40);
        var layer = UiKit.Dialog(canvas, "SettingsPanel", 1200, 670, out var box);
        // Sits on the canvas rather than the dialog, so Open and Close switch the prompt along
        // with the screen.
        var panel = canvas.AddComponent<SettingsPanel>();
        UiKit.Label(box, "Heading", "SETTINGS", Anchor.Top, 0, 40, 600, 56, 40, Palette.Text, bold: true);
        string[] names = { "SOUND", "KEYBOARD", "GAMEPAD", "DISPLAY", "INTERFACE" };
        panel.Tabs = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Declared inside the loop, so each tab's closure keeps its own page.
            var p = (Page)i;
            // Five tabs at a pitch of 230 run from -460 to 460, even about the middle; another tab
            // needs a new start and pitch.
            panel.Tabs[i] = UiKit.Button(box, "Tab_" + p, names[i], Anchor.Top, -460 + i * 230, 105, 210, 50, () => panel.Show(p), ButtonStyle.Muted, 22);
        }
        panel.Content = UiKit.Element(box, "Content", Anchor.Top, 0, 150 + 220, 1100, 440);
        UiKit.Button(box, "SettingsBack", "BACK", Anchor.Bottom, 0, -45, 220, 60, panel.Close, ButtonStyle.Success, 26);
        panel.Reset = UiKit.Button(box, "SettingsReset", "RESET TO DEFAULTS", Anchor.Bottom, -370, -45, 300, 60, panel.ResetKeys, ButtonStyle.Danger, 20).GameObject;
        panel.PagePrev = UiKit.Button(box, "SettingsPagePrev", "< PAGE", Anchor.Bottom, 260, -45, 150, 60, () => panel.TurnPage(-1), ButtonStyle.Secondary, 20).GameObject;
        panel.PageNext = UiKit.Button(box, "SettingsPageNext", "PAGE >", Anchor.Bottom, 430, -45, 150, 60, () => panel.TurnPage(1), ButtonStyle.Secondary, 20).GameObject;
        panel.PageLabel = UiKit.Label(box, "PageLabel", "", Anchor.Bottom, 345, -90, 320, 28, 18, Palette.TextDim);

        var prompt = UiKit.Dialog(canvas, "SettingsPrompt", 760, 330, out var pbox);
        panel.Prompt = prompt;
        panel.PromptText = UiKit.Label(pbox, "Message", "", Anchor.Top, 0, 115, 700, 190, 28, Palette.Text, bold: true);
        panel.Swap = UiKit.Button(pbox, "SettingsSwap", "SWAP", Anchor.Bottom, -130, -50, 220, 60, panel.SwapClash, ButtonStyle.Primary, 24).GameObject;
        panel.Cancel = UiKit.Button(pbox, "SettingsCancel", "CANCEL", Anchor.Bottom, 130, -50, 220, 60, panel.CancelPrompt, ButtonStyle.Muted, 24).GameObject;
        panel.Keep = UiKit.Button(pbox, "SettingsKeep", "KEEP", Anchor.Bottom, -130, -50, 220, 60, panel.KeepDisplay, ButtonStyle.Success, 24).GameObject;
        panel.Revert = UiKit.Button(pbox, "SettingsRevert", "GO BACK", Anchor.Bottom, 130, -50, 220, 60, panel.RevertDisplay, ButtonStyle.Muted, 24).GameObject;
        prompt.SetActive(false);

        // MenuKeys presses the first reachable name, so the prompt's buttons stand before the
        // screen's: back answers an open prompt before it closes the settings. Confirm names GO
        // BACK and not KEEP, which makes reverting the button first focused.
        canvas.AddComponent<MenuKeys>().Bindings = new MenuKeys.Binding[]
        {
            new(MenuKeys.Confirm, new[] { "SettingsRevert", "SettingsCancel", "Tab_Sound", "SettingsBack" }),
            new(MenuKeys.Cancel, new[] { "SettingsCancel", "SettingsRevert", "SettingsBack" }),
        };
        // The dialog stays on inside a canvas that is switched off, so Open has a single object to
        // turn on.
        layer.SetActive(true);
        canvas.SetActive(false);
        return panel;
    }
}
