/*
 * Builds the mission selection screen in one run of Build, from the camera and canvas to the key
 * bindings. The level_selection component comes first, because the buttons take its methods as
 * click handlers. Page then lays out ten missions at a time through MissionButton and stores them
 * in one shared array, which Build hands to the component together with the first page. Completion
 * flags in PlayerPrefs drive the progress count, the look of finished missions and the page that
 * opens; they are read during the build, so a later change needs a new build to show in them.
 */
using Platform;

namespace Game.Scenes;

/// <summary>The mission selection: twenty missions on two pages of ten, each with its number and a lock cover.</summary>
public static class MissionSelectionScene
{
    public const int MissionCount = 20;
    public const int PerPage = 10;

    /// <summary>
    /// MissionButton names its objects with this and the confirm key looks for the same name, so
    /// both must keep calling it.
    /// </summary>
    public static string ButtonName(int mission) => "Level_" + UiKit.Number(mission);

    public static void Build(Scene scene)
    {
        UiKit.ScreenCamera();

        var canvas = UiKit.Canvas("MissionCanvas");
        UiKit.Backdrop(canvas);
        var sel = canvas.AddComponent<level_selection>();
        sel.SceneToStart = SceneNames.GameScene;
        sel.NextLevel = 0;

        // Below the top banner's place.
        UiKit.Title(canvas, "SELECT MISSION", 88, 44);
        UiKit.Button(canvas, "BackButton", "< BACK", Anchor.TopLeft, 100, 52, 160, 60, sel.Back, ButtonStyle.Muted, 24);
        var coins = canvas.AddComponent<CoinBalanceLabel>();
        coins.Target = UiKit.CoinBalance(canvas, Anchor.TopRight, -140, 52);

        // Counts flags that equal 1, with a missing flag read as 0. Gaps lower this count, while
        // the waiting mission below depends on the highest finished number alone.
        int done = Enumerable.Range(1, MissionCount).Count(n => PlayerPrefs.GetInt(PrefKeys.MissionCompleted(n), 0) == 1);
        UiKit.Label(canvas, "Progress", "COMPLETED " + UiKit.Number(done) + " / " + UiKit.Number(MissionCount), Anchor.Top, 0, 140, 400, 30, 20, Palette.TextDim, bold: true);

        // Indexed by mission number minus one: the first Page call below fills slots 10 to 19, the
        // second 0 to 9.
        var levels = new GameObject?[MissionCount];
        // The second page lies beneath the first; hiding the first shows it.
        var second = Page(canvas, "Second_levels", "MISSIONS 11 - 20", 11, sel, levels);
        UiKit.Button(second, "PrevPage", "< PAGE 1", Anchor.Bottom, 0, -45, 220, 58, sel.Previous_Levels, ButtonStyle.Secondary, 24);
        var first = Page(canvas, "First_levels", "MISSIONS 1 - 10", 1, sel, levels);
        UiKit.Button(first, "NextPage", "PAGE 2 >", Anchor.Bottom, 0, -45, 220, 58, sel.Next_Levels, ButtonStyle.Secondary, 24);
        sel.levels = levels;
        sel.NumberOflevels = levels.Length;
        sel.First_levels = first;

        var toast = Toast.Build(canvas, -115);
        for (int m = 1; m <= MissionCount; m++)
        {
            // A for loop has one variable for all its turns, so the listener needs this copy; with
            // m itself, a later click would read 21.
            int mission = m;
            // A locked mission says what opens it.
            levels[m - 1]?.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                // The lock state and NextLevel are read at the click, not at the build. Max keeps
                // the text sensible while NextLevel is 0: it then names mission 1.
                if (!sel.IsUnlocked(mission)) toast.Show($"Mission {UiKit.Number(mission)} is locked: win mission {UiKit.Number(Math.Max(1, sel.NextLevel))} to go on.");
            });
        }
        var video = UiKit.Button(canvas, "WatchVideoButton", "FREE COINS", Anchor.BottomLeft, 150, -60, 240, 70, sel.watchvideo, ButtonStyle.Secondary, 24);
        video.OnClick.AddListener(toast.AfterVideoAsked);
        UiKit.Label(video.GameObject, "Reward", "watch a video: +666", Anchor.Bottom, 0, 16, 240, 24, 16, Palette.TextDim);
        // The old quarter is a map of its own, open from the start.
        UiKit.Button(canvas, "OldQuarterButton", "OLD QUARTER >", Anchor.Bottom, 0, -60, 260, 62, () => SceneManager.LoadScene(SceneNames.Level1), ButtonStyle.Success, 22);
        UiKit.Button(canvas, "OtherGameButton", "MORE GAMES", Anchor.BottomRight, -120, -60, 200, 56, sel.Other_Game, ButtonStyle.Muted, 22);

        // The screen opens on the page of the mission that waits next; confirm plays it, and from the other page
        // turns to it first.
        int highest = Enumerable.Range(1, MissionCount).LastOrDefault(n => PlayerPrefs.GetInt(PrefKeys.MissionCompleted(n), 0) == 1);
        // With nothing finished, highest is 0 and mission 1 waits; after mission 10 it is 11,
        // which opens page two; after mission 20 the cap holds it at 20.
        int waiting = Math.Min(highest + 1, MissionCount);
        if (waiting > PerPage) first.SetActive(false);
        canvas.AddComponent<MenuKeys>().Bindings = new MenuKeys.Binding[]
        {
            new(MenuKeys.Confirm, new[] { ButtonName(waiting), waiting > PerPage ? "NextPage" : "PrevPage" }),
            new(MenuKeys.Cancel, new[] { "BackButton" }),
            new(MenuKeys.Left, new[] { "PrevPage" }),
            new(MenuKeys.Right, new[] { "NextPage" }),
        };
    }

    private static GameObject Page(GameObject canvas, string name, string caption, int firstMission, level_selection sel, GameObject?[] levels)
    {
        var page = UiKit.Panel(canvas, name, Anchor.Center, 0, 40, 960, 440, Color.Hex(0x15233D));
        UiKit.Label(page, "Caption", caption, Anchor.Top, 0, 36, 600, 40, 26, Palette.TextDim, bold: true);
        for (int k = 0; k < PerPage; k++)
        {
            int mission = firstMission + k;
            // Five columns 180 apart and two rows 150 apart, by integer division: k = 7 gives
            // column 2 and row 1, so x = 0 and y = 65.
            float x = -360 + (k % 5) * 180, y = -85 + (k / 5) * 150;
            levels[mission - 1] = MissionButton(page, mission, x, y, sel);
        }
        return page;
    }

    /// <summary>A mission button: child 0 is its number, child 1 its lock cover; a pulse plays once its animator is switched on.</summary>
    private static GameObject MissionButton(GameObject page, int mission, float x, float y, level_selection sel)
    {
        bool done = PlayerPrefs.GetInt(PrefKeys.MissionCompleted(mission), 0) == 1;
        // The click handler is null here because Level_btn needs the mission number, which the
        // next call binds to it.
        var b = UiKit.Button(page, ButtonName(mission), UiKit.Number(mission), Anchor.Center, x, y, 140, 130, null, done ? ButtonStyle.Success : ButtonStyle.Primary, 52);
        b.AddListener(sel.Level_btn, mission);
        var go = b.GameObject;

        // The cover has to be added before the star below, or it would lose its place as child 1.
        var cover = UiKit.Fill(go, "Lock");
        UiKit.AddImage(cover, Color.Hex(0x263248), 39, Palette.Muted);
        // A locked mission still shows its number, dimmed, under the padlock.
        UiKit.Label(cover, "LockedNumber", UiKit.Number(mission), Anchor.Center, 0, 22, 120, 56, 44, Palette.TextDim);
        var padlock = UiKit.Element(cover, "Padlock", Anchor.Center, 0, -30, 40, 40);
        UiKit.AddImage(padlock, Palette.TextDim, catchesClicks: false).Icon = "lock";

        if (done)
        {
            var star = UiKit.Element(go, "Done", Anchor.TopRight, -14, 14, 30, 30);
            UiKit.AddImage(star, Palette.Gold, catchesClicks: false).Icon = "star";
        }

        var animator = go.AddComponent<Animator>();
        animator.AddState("Pulse", 1.1f, loop: true, sample: static (o, t) =>
        {
            // One full sine wave in 1.1 seconds: the scale is 1 at the start, 1.08 at 0.275 s,
            // 0.92 at 0.825 s and 1 again at the end, so the loop repeats without a jump.
            float s = 1f + 0.08f * MathF.Sin(t / 1.1f * MathF.PI * 2f);
            o.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        });
        animator.DefaultState = "Pulse";
        animator.Enabled = false;
        return go;
    }
}
