/*
 * Builds the mission's interface in code and returns it as one object whose fields point at the
 * parts that other code shows, hides, fills or listens to. Build runs four steps, one canvas each:
 * the info bar with its banners, the health card, the control layers and the panels.
 * MissionHudBindings.Bind comes last, because it looks up finished elements by name and rewrites
 * their key captions. The buttons made here get no click handler, so the code that uses the object
 * has to connect them. Offsets count from the named anchor, x to the right and y downward, so an
 * element held above the bottom edge has a negative y.
 */
using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>The mission's screens: the on-screen controls of the three forms, the health bar, the coin balance, the kill
/// counter, the briefing, the pause, victory, defeat and fun-vehicle panels and the kill notification.</summary>
public sealed class MissionHud
{
    /// <summary>
    /// These stay null until Build has run; null! only quiets the compiler. Controls is the canvas
    /// that holds the hero, car and drone layers, so switching it off hides all three together with
    /// the pause and revive buttons.
    /// </summary>
    public GameObject Controls = null!, HeroControls = null!, CarControls = null!, DroneControls = null!;
    public GameObject HealthCanvas = null!, InfoCanvas = null!, PanelCanvas = null!;
    public Image HealthFill = null!;
    public GameObject PlayerIcon = null!;
    public Text TotalScore = null!, KillsText = null!, MissionText = null!, OpeningText = null!;
    public GameObject Instruction = null!, PausePanel = null!, VictoryPanel = null!, DefeatPanel = null!, FunPanel = null!;
    public GameObject McP = null!, KillIcon = null!, BonusButton = null!, RevivePanel = null!;
    public Button Fire = null!, CarButton = null!, DroneButton = null!, CarExit = null!, CarFire = null!, DroneLand = null!, DroneFire = null!;
    public Button[] Powers = new Button[8];
    public Button Continue = null!, Pause = null!, Resume = null!, PauseRestart = null!, PauseHome = null!;
    public Button VictoryNext = null!, VictoryRestart = null!, VictoryHome = null!, Rate = null!, DefeatRestart = null!, DefeatHome = null!;
    public Button FunWatch = null!, FunClose = null!, ReviveButton = null!;
    public Button CarGas = null!, CarReverse = null!, CarLeft = null!, CarRight = null!, CarBrake = null!;
    public Button DroneUp = null!, DroneDown = null!, DroneAhead = null!, DroneBack = null!, DroneTurnL = null!, DroneTurnR = null!, DroneStrafeL = null!, DroneStrafeR = null!;
    public Text VictoryCoins = null!;
    public GameObject VictoryCoin = null!;

    /// <summary>Cooldowns of the eight powers in seconds: a look that keeps a player from mashing one button.</summary>
    public static readonly float[] PowerCooldowns = { 3f, 4f, 2.5f, 6f, 5f, 2f, 8f, 7f };

    /// <summary>
    /// Returns the HUD in its opening state: hero controls on, car and drone controls off, panels,
    /// banners and the revive button hidden. The four build steps do not read each other's fields,
    /// but Bind reads all four canvases and many buttons, so it has to stay last.
    /// </summary>
    public static MissionHud Build(int mission, string heroName)
    {
        var h = new MissionHud();
        h.BuildInfo(mission);
        h.BuildHealth(heroName);
        h.BuildControls();
        h.BuildPanels(mission);
        MissionHudBindings.Bind(h);
        return h;
    }

    /// <summary>A round button with a short text on its face and a caption under it.</summary>
    private static Button Round(GameObject parent, string name, string face, string caption, Vector2 anchor, float x, float y,
        Action? onClick, ButtonStyle style, float d)
    {
        // The face text grows with the diameter and is held between 18 and 40: d = 130 gives 46.8
        // and is cut to 40, d = 70 gives 25.2 and is truncated to 25, and a d below 50 would get
        // 18.
        var b = UiKit.Button(parent, name, face, anchor, x, y, d, d, onClick, style, (int)Math.Clamp(d * 0.36f, 18f, 40f));
        // A corner radius of half the side turns the square image into a circle.
        b.GameObject.GetComponent<Image>()!.CornerRadius = d / 2;
        if (caption.Length > 0)
        {
            // A dark backing keeps the caption readable over bright streets and crossings.
            var back = UiKit.Element(b.GameObject, "UnderBack", Anchor.Bottom, 0, 20, 108, 22);
            UiKit.AddImage(back, new Color(0.04f, 0.07f, 0.13f, 0.72f), 11f, catchesClicks: false);
            // MissionHudBindings.Under finds this label by the name Under and writes the current
            // key into it, so the two names must match. A button with an empty caption has no such
            // label and is skipped there.
            UiKit.Label(b.GameObject, "Under", caption, Anchor.Bottom, 0, 20, 108, 26, 15, Palette.Text).Shadow = new Color(0, 0, 0, 0.9f);
        }
        return b;
    }

    private void BuildInfo(int mission)
    {
        InfoCanvas = UiKit.Canvas("InfoCanvas", 2);
        var top = UiKit.Element(InfoCanvas, "TopBar", Anchor.Top, 0, 104, 420, 70);
        UiKit.AddImage(top, Palette.Panel.WithAlpha(0.75f), 20, Palette.PanelEdge.WithAlpha(0.6f), catchesClicks: false);
        MissionText = UiKit.Label(top, "MissionLabel", "MISSION " + UiKit.Number(mission), Anchor.Top, 0, 20, 400, 30, 22, Palette.Accent, bold: true);
        KillsText = UiKit.Label(top, "KillsLabel", "0 / 0", Anchor.Top, 0, 48, 400, 30, 24, Palette.Text, bold: true);
        // The counter component sits on the canvas and reaches the label through Target. The 0 / 0
        // given above only stands there until something sets the text.
        InfoCanvas.AddComponent<KillCounterLabel>().Target = KillsText;

        TotalScore = UiKit.CoinBalance(InfoCanvas, Anchor.TopRight, -250, 44, "Coins");

        McP = UiKit.Element(InfoCanvas, "MissionCompleteBanner", Anchor.Center, 0, -120, 760, 120);
        UiKit.AddImage(McP, Palette.Good.WithAlpha(0.9f), 24, Color.White, catchesClicks: false);
        UiKit.Label(McP, "Text", "MISSION COMPLETE", Anchor.Center, 0, 0, 740, 100, 62, Color.White, bold: true);
        // Built in advance and switched off, so showing the banner later takes no more than
        // SetActive(true).
        McP.SetActive(false);

        // Low in the middle, clear of the mission-complete banner that the last kill brings up with it.
        KillIcon = UiKit.Element(InfoCanvas, "KillNotification", Anchor.Bottom, 0, -150, 300, 54);
        var badge = UiKit.AddImage(KillIcon, Palette.Danger.WithAlpha(0.9f), 27, Color.White, catchesClicks: false);
        badge.Icon = "skull";
        // KillNotificationText is handed both the badge and the label, so it can reach the icon
        // and the words without searching for them.
        var words = KillIcon.AddComponent<KillNotificationText>();
        words.Badge = badge;
        words.Label = UiKit.Label(KillIcon, "Text", KillNotificationText.EnemyDown, Anchor.Center, 0, 0, 280, 50, 28, Color.White, bold: true);
        KillIcon.SetActive(false);

        // Has the same anchor and offset as the kill notification, 150 above the bottom centre, so
        // the two share one spot on the screen. Unlike the notification it is left active, and
        // setting its text is enough to show it.
        OpeningText = UiKit.Label(InfoCanvas, "OpeningText", "", Anchor.Bottom, 0, -150, 900, 60, 34, Palette.Text, bold: true);
        OpeningText.Shadow = new Color(0, 0, 0, 0.9f);

        // The field keeps the GameObject and not the Button, which suits showing and hiding; code
        // that wants the click has to get the button from it.
        BonusButton = UiKit.Button(InfoCanvas, "BonusButton", "+50", Anchor.Left, 70, -60, 100, 64, null, ButtonStyle.Success).GameObject;
        BonusButton.SetActive(false);
    }

    private void BuildHealth(string heroName)
    {
        HealthCanvas = UiKit.Canvas("HealthCanvas", 2);
        var card = UiKit.Panel(HealthCanvas, "HealthCard", Anchor.TopLeft, 210, 50, 390, 80, Palette.Panel.WithAlpha(0.8f));
        PlayerIcon = UiKit.Element(card, "PlayerIcon", Anchor.Left, 42, 0, 60, 60);
        UiKit.AddImage(PlayerIcon, Palette.Info, 30, Color.White, catchesClicks: false).Icon = "hero";
        // Substring(0, 1) throws on an empty name, so the caller must pass at least one character.
        // A hero called Max gets the initial M here and MAX beside it.
        UiKit.Label(PlayerIcon, "Initial", heroName.Substring(0, 1), Anchor.Center, 0, 0, 60, 60, 34, Color.White, bold: true);
        UiKit.Label(card, "HeroName", heroName.ToUpperInvariant(), Anchor.Left, 200, -18, 240, 30, 22, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        var bar = UiKit.Bar(card, "HealthBar", Anchor.Left, 225, 16, 290, 22, Palette.Good, 1f);
        // HealthFill is the Image on the very object that UiKit.Bar returns, so changing the bar's
        // structure in UiKit can break this lookup.
        HealthFill = bar.GetComponent<Image>()!;
    }

    /// <summary>
    /// Makes one layer for each form under a shared canvas and leaves only the hero's switched on.
    /// Code that changes the form has to switch the old layer off and the new one on; the layers do
    /// not exclude each other by themselves.
    /// </summary>
    private void BuildControls()
    {
        Controls = UiKit.Canvas("Controls", 3);
        // Hangs on Controls and not on a form's layer, so it stays when the hero, car and drone
        // layers are switched.
        Pause = UiKit.Button(Controls, "PauseButton", "II", Anchor.TopRight, -40, 44, 64, 64, null, ButtonStyle.Muted, 30);

        HeroControls = UiKit.Fill(Controls, "HeroControls");
        Crosshair.Build(HeroControls);
        var stickBase = UiKit.Element(HeroControls, "Joystick", Anchor.BottomLeft, 170, -170, 240, 240);
        UiKit.AddImage(stickBase, Color.White.WithAlpha(0.12f), 120, Color.White.WithAlpha(0.5f));
        var knob = UiKit.Element(stickBase, "Knob", Anchor.Center, 0, 0, 100, 100);
        // The knob lets clicks through, so a press on it reaches the base below, which carries the
        // TouchStick.
        UiKit.AddImage(knob, Color.White.WithAlpha(0.55f), 50, Color.White, catchesClicks: false);
        var stick = stickBase.AddComponent<TouchStick>();
        stick.Knob = knob.GetComponent<RectTransform>();
        // MissionHudBindings looks this label up by the path Joystick/Hint, so neither name can
        // change alone. WASD is the first text, replaced there by the keys in use.
        UiKit.Label(stickBase, "Hint", "MOVE  (WASD)", Anchor.Bottom, 0, 18, 240, 26, 16, Palette.TextDim);

        Fire = Round(HeroControls, "FireButton", "FIRE", "F / click", Anchor.BottomRight, -120, -130, null, ButtonStyle.Danger, 130);
        // The eight powers in two rows above and beside the fire button.
        for (int i = 0; i < 8; i++)
        {
            // Division and remainder split the index: i = 3 is row 0, column 3, and i = 4 is row
            // 1, column 0.
            int row = i / 4, col = i % 4;
            // 1-4 on the upper row, 5-8 below, left to right like the number keys.
            float x = -75 - (3 - col) * 110;
            // Buttons 70 wide at steps of 110 leave gaps of 40. Power 1 lands at x = -75 - 330 =
            // -405, y = -370, power 4 at -75, -370 and power 8 at -75, -260, still above the fire
            // button at y = -130.
            float y = -370 + row * 110;
            // One index ties together the button, its name, its cooldown and its place in Powers,
            // so reordering one list means reordering the others. These captions hold the power's
            // name, not a key, and MissionHudBindings leaves them alone.
            var b = Round(HeroControls, "Power" + (i + 1), UiKit.Number(i + 1), EffectTemplates.PowerNames[i], Anchor.BottomRight, x, y, null, ButtonStyle.Secondary, 70);
            // The loop bound is a fixed 8, so PowerCooldowns needs at least eight entries or this
            // throws. Power 4 is i = 3 and gets 6 seconds.
            b.GameObject.AddComponent<CooldownButton>().Seconds = PowerCooldowns[i];
            Powers[i] = b;
        }
        CarButton = UiKit.Button(HeroControls, "CarButton", "CAR (C)", Anchor.Left, 100, -60, 160, 56, null, ButtonStyle.Primary, 22);
        DroneButton = UiKit.Button(HeroControls, "DroneButton", "DRONE (V)", Anchor.Left, 100, 5, 160, 56, null, ButtonStyle.Primary, 22);
        // Changing form has a cooldown of 2 seconds on the way in and 1.5 on the way out, set
        // separately on each button.
        CarButton.GameObject.AddComponent<CooldownButton>().Seconds = 2f;
        DroneButton.GameObject.AddComponent<CooldownButton>().Seconds = 2f;

        CarControls = UiKit.Fill(Controls, "CarControls");
        // The captions of the car and drone buttons are first texts. Bind overwrites them with the
        // bound keys, pairing button and action in its keyed table.
        CarGas = Round(CarControls, "CarGas", "GO", "W", Anchor.BottomRight, -110, -210, null, ButtonStyle.Success, 110);
        CarReverse = Round(CarControls, "CarReverse", "R", "S", Anchor.BottomRight, -110, -80, null, ButtonStyle.Muted, 80);
        CarBrake = Round(CarControls, "CarBrake", "BRK", "Space", Anchor.BottomRight, -240, -80, null, ButtonStyle.Muted, 80);
        CarLeft = Round(CarControls, "CarLeft", "<", "A", Anchor.BottomLeft, 90, -110, null, ButtonStyle.Secondary, 110);
        CarRight = Round(CarControls, "CarRight", ">", "D", Anchor.BottomLeft, 230, -110, null, ButtonStyle.Secondary, 110);
        CarFire = Round(CarControls, "CarFireButton", "GUN", "F / click", Anchor.BottomRight, -260, -230, null, ButtonStyle.Danger, 100);
        CarExit = UiKit.Button(CarControls, "CarExitButton", "EXIT CAR (C)", Anchor.Right, -110, -40, 190, 56, null, ButtonStyle.Primary, 22);
        CarExit.GameObject.AddComponent<CooldownButton>().Seconds = 1.5f;
        // Hides the layer as a whole and leaves its buttons' own active state alone, so they come
        // back with it.
        CarControls.SetActive(false);

        DroneControls = UiKit.Fill(Controls, "DroneControls");
        // The four direction buttons form a cross around x = 180, y = -170: ahead 90 higher, back
        // 90 lower, the turns 95 to either side.
        DroneAhead = Round(DroneControls, "DroneAhead", "^", "W", Anchor.BottomLeft, 180, -260, null, ButtonStyle.Secondary, 80);
        DroneBack = Round(DroneControls, "DroneBack", "v", "S", Anchor.BottomLeft, 180, -80, null, ButtonStyle.Secondary, 80);
        DroneTurnL = Round(DroneControls, "DroneTurnLeft", "<", "A", Anchor.BottomLeft, 85, -170, null, ButtonStyle.Secondary, 80);
        DroneTurnR = Round(DroneControls, "DroneTurnRight", ">", "D", Anchor.BottomLeft, 275, -170, null, ButtonStyle.Secondary, 80);
        DroneUp = Round(DroneControls, "DroneUp", "UP", "Space", Anchor.BottomRight, -110, -260, null, ButtonStyle.Success, 80);
        DroneDown = Round(DroneControls, "DroneDown", "DN", "Shift", Anchor.BottomRight, -110, -120, null, ButtonStyle.Muted, 80);
        DroneStrafeL = Round(DroneControls, "DroneStrafeLeft", "<<", "Q", Anchor.BottomRight, -380, -120, null, ButtonStyle.Muted, 70);
        DroneStrafeR = Round(DroneControls, "DroneStrafeRight", ">>", "E", Anchor.BottomRight, -290, -120, null, ButtonStyle.Muted, 70);
        DroneFire = Round(DroneControls, "DroneFireButton", "GUN", "F / click", Anchor.BottomRight, -250, -260, null, ButtonStyle.Danger, 100);
        DroneLand = UiKit.Button(DroneControls, "DroneLandButton", "LAND (V)", Anchor.Right, -110, -40, 170, 56, null, ButtonStyle.Primary, 22);
        DroneLand.GameObject.AddComponent<CooldownButton>().Seconds = 1.5f;
        DroneControls.SetActive(false);

        // The revive point's button: shown by the revive point when the hero reaches it.
        RevivePanel = UiKit.Fill(Controls, "ReviveLayer");
        ReviveButton = UiKit.Button(RevivePanel, "ReviveButton", "REVIVE (R)", Anchor.Center, 0, 140, 240, 70, null, ButtonStyle.Success, 28);
        // Only the button is switched off; the layer around it stays on, so one SetActive on the
        // button shows it, whichever form's layer is active.
        ReviveButton.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the briefing and four dialogs, each hidden by itself while PanelCanvas stays on,
    /// since that canvas also carries the components Bind adds.
    /// </summary>
    private void BuildPanels(int mission)
    {
        PanelCanvas = UiKit.Canvas("PanelCanvas", 10);

        Instruction = UiKit.Element(PanelCanvas, "Instruction", Anchor.Bottom, 0, -190, 900, 250);
        UiKit.AddImage(Instruction, Palette.Panel, 22, Palette.PanelEdge);
        // The briefing is typed into the panel's first text, so it comes first.
        var typed = UiKit.Label(Instruction, "BriefingText", "", Anchor.Top, 0, 120, 820, 110, 28, Palette.Text, TextAnchor.UpperLeft);
        // The briefing is several sentences in one string, so it has to wrap within the label's
        // width of 820.
        typed.WrapLines = true;
        UiKit.Label(Instruction, "Heading", "MISSION " + UiKit.Number(mission) + " BRIEFING", Anchor.Top, 0, 34, 820, 40, 30, Palette.Accent, TextAnchor.MiddleLeft, bold: true);
        // MissionHudBindings lists this name for the confirm key, along with the resume, next,
        // try-again and watch buttons. Renaming one here alone cuts it off from that key.
        Continue = UiKit.Button(Instruction, "ContinueButton", "CONTINUE (Enter)", Anchor.BottomRight, -150, -45, 260, 60, null, ButtonStyle.Success, 24);
        Instruction.SetActive(false);

        // The field keeps the outer panel, which is shown and hidden, while pbox receives the
        // inner box that holds the contents. Bind looks for a child called PausePanel_Box, so the
        // panel's name matters too.
        PausePanel = UiKit.Dialog(PanelCanvas, "PausePanel", 900, 600, out var pbox);
        UiKit.Label(pbox, "Heading", "PAUSED", Anchor.Top, 0, 50, 800, 60, 48, Palette.Text, bold: true);
        // The table is laid out once. Bind later refreshes the key texts, but not the number of
        // rows or the action names.
        var rows = MissionKeys.BindingRows();
        for (int i = 0; i < rows.Length; i++)
        {
            // Row 0 sits at 112 and row 10 at 322. The step and the box height are fixed, so each
            // added row brings the table 21 closer to the buttons below.
            float y = 112 + i * 21;
            var (action, keys) = rows[i];
            // A row without keys is a section heading. It gets no Keys label, so Bind finds
            // nothing at that index and passes over it.
            if (keys.Length == 0)
                UiKit.Label(pbox, "Section" + i, action, Anchor.TopLeft, 180, y, 260, 22, 17, Palette.Accent, TextAnchor.MiddleLeft, bold: true);
            else
            {
                UiKit.Label(pbox, "Action" + i, action, Anchor.TopLeft, 200, y, 260, 22, 17, Palette.Text, TextAnchor.MiddleLeft);
                // The number in the name is how Bind pairs the label with its row, so it must stay
                // the index in BindingRows.
                UiKit.Label(pbox, "Keys" + i, keys, Anchor.TopLeft, 600, y, 540, 22, 17, Palette.TextDim, TextAnchor.MiddleLeft);
            }
        }
        Resume = UiKit.Button(pbox, "ResumeButton", "RESUME", Anchor.Bottom, -260, -60, 220, 70, null, ButtonStyle.Success);
        PauseRestart = UiKit.Button(pbox, "PauseRestartButton", "RESTART", Anchor.Bottom, 0, -60, 220, 70, null, ButtonStyle.Secondary);
        PauseHome = UiKit.Button(pbox, "PauseHomeButton", "HOME", Anchor.Bottom, 260, -60, 220, 70, null, ButtonStyle.Muted);
        pbox.AddComponent<ClearOfCornerBanner>();
        PausePanel.SetActive(false);

        VictoryPanel = UiKit.Dialog(PanelCanvas, "VictoryPanel", 760, 440, out var vbox);
        UiKit.Label(vbox, "Heading", "VICTORY!", Anchor.Top, 0, 60, 700, 70, 60, Palette.Gold, bold: true);
        VictoryCoins = UiKit.Label(vbox, "Reward", "", Anchor.Top, 0, 140, 700, 50, 32, Palette.Text, bold: true);
        // The coin is level with the reward text, 120 left of the middle. Both are kept as fields,
        // so code that writes the reward can adjust the icon as well.
        VictoryCoin = UiKit.CoinIcon(vbox, Anchor.Top, -120, 140, 44);
        VictoryNext = UiKit.Button(vbox, "NextButton", "NEXT MISSION", Anchor.Bottom, 0, -150, 360, 80, null, ButtonStyle.Primary, 32);
        VictoryRestart = UiKit.Button(vbox, "VictoryRestartButton", "REPLAY", Anchor.Bottom, -230, -55, 200, 60, null, ButtonStyle.Secondary, 24);
        Rate = UiKit.Button(vbox, "RateButton", "RATE US", Anchor.Bottom, 0, -55, 200, 60, null, ButtonStyle.Secondary, 24);
        VictoryHome = UiKit.Button(vbox, "VictoryHomeButton", "HOME", Anchor.Bottom, 230, -55, 200, 60, null, ButtonStyle.Muted, 24);
        vbox.AddComponent<ClearOfCornerBanner>();
        VictoryPanel.SetActive(false);

        DefeatPanel = UiKit.Dialog(PanelCanvas, "DefeatPanel", 700, 380, out var dbox);
        UiKit.Label(dbox, "Heading", "DEFEATED", Anchor.Top, 0, 70, 640, 70, 60, Palette.Danger, bold: true);
        UiKit.Label(dbox, "Detail", "The city still needs you. Try again!", Anchor.Top, 0, 145, 640, 40, 26, Palette.TextDim);
        DefeatRestart = UiKit.Button(dbox, "DefeatRestartButton", "TRY AGAIN", Anchor.Bottom, -150, -70, 260, 76, null, ButtonStyle.Primary);
        DefeatHome = UiKit.Button(dbox, "DefeatHomeButton", "HOME", Anchor.Bottom, 150, -70, 260, 76, null, ButtonStyle.Muted);
        dbox.AddComponent<ClearOfCornerBanner>();
        DefeatPanel.SetActive(false);

        FunPanel = UiKit.Dialog(PanelCanvas, "FunVehiclePanel", 640, 320, out var fbox);
        UiKit.Label(fbox, "Heading", "TAKE THE SPORTS CAR?", Anchor.Top, 0, 60, 600, 60, 40, Palette.Text, bold: true);
        UiKit.Label(fbox, "Detail", "Watch a short video and the car is yours for this ride.", Anchor.Top, 0, 125, 600, 40, 22, Palette.TextDim);
        FunWatch = UiKit.Button(fbox, "FunWatchButton", "WATCH VIDEO", Anchor.Bottom, -140, -65, 250, 72, null, ButtonStyle.Success, 26);
        FunClose = UiKit.Button(fbox, "FunCloseButton", "NO THANKS", Anchor.Bottom, 140, -65, 250, 72, null, ButtonStyle.Muted, 26);
        // Nothing in this class opens a panel again; the code that holds the HUD decides which one
        // shows.
        FunPanel.SetActive(false);
    }
}
