using System.Numerics;
using Platform;

namespace Game.Ui;

/// <summary>Keyboard and gamepad for a menu screen: the arrows, Tab and the d-pad move a visible focus over the buttons a
/// player could click now (shown, and not under a dialog), confirm presses the focused one, and each other action presses
/// the first of its buttons that is reachable, so keys never reach past what the screen offers.</summary>
public sealed class MenuKeys : Behaviour
{
    /// <summary>An action, and the buttons it presses in order of preference.</summary>
    public readonly record struct Binding(string Action, string[] Buttons);

    public Binding[] Bindings = Array.Empty<Binding>();

    /// <summary>Where the focus walks; none: the object this sits on.</summary>
    public GameObject[] Roots = Array.Empty<GameObject>();

    /// <summary>Where no button is focused the confirm action presses its binding's first reachable button.</summary>
    public const string Confirm = GameActions.MenuConfirm, Cancel = GameActions.MenuBack, Left = GameActions.MenuPrevious, Right = GameActions.MenuNext;

    public static readonly KeyCode[] NextKeys = { KeyCode.Tab };
    private const KeyCode PadUp = KeyCode.JoystickButton10, PadDown = KeyCode.JoystickButton11, PadLeft = KeyCode.JoystickButton12, PadRight = KeyCode.JoystickButton13;

    // A field had the keyboard last frame: the return that ended its edit this frame is the field's, not a confirm.
    private bool typing;
    // Room for a busy screen from the start: a list growing in the frame a menu first shows allocates in it.
    private readonly List<Button> remembered = new(32);
    private readonly List<Button> reachable = new(64);
    // Kept between frames: the scans run every frame.
    private readonly List<InputField> fields = new(16);
    private readonly List<Button> buttons = new(64);
    private GameObject? ring;

    public Button? Focused { get; private set; }

    // The ring is made with the screen, hidden, rather than in the frame a button first takes the focus.
    protected override void Start() => MakeRing().SetActive(false);

    protected override void Update()
    {
        // While a text field has the keyboard, the keys are its own.
        bool wasTyping = typing;
        typing = KeyClaims.Captured;
        var canvases = GameHost.Current.Ui.CanvasesInOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].GameObject.GetComponentsInChildren(fields);
            foreach (var f in fields)
                if (f.IsFocused) typing = true;
        }
        if (typing || wasTyping) { ShowRing(); return; }

        CollectReachable();
        // A button pressed with the pointer takes the focus, so keys go on from where the player is.
        foreach (var b in reachable) if (b.IsPressed) Focused = b;
        KeepFocus();
        var input = GameHost.Current.Input;
        var map = GameActions.Map;

        // Confirm goes to the focused button: what the highlight shows is what the key presses.
        if (Focused != null)
        {
            var k = Pressed(map, input, Confirm);
            if (k != KeyCode.None && KeyClaims.Claim(k)) { Focused.Click(); ShowRing(); return; }
        }
        foreach (var b in Bindings)
        {
            if (b.Action == Confirm && Focused != null) continue;
            var k = Pressed(map, input, b.Action);
            if (k == KeyCode.None || KeyClaims.IsClaimed(k)) continue;
            foreach (var name in b.Buttons)
            {
                var button = GameObject.Find(name)?.GetComponent<Button>();
                if (button == null || !Reachable(button)) continue;
                KeyClaims.Claim(k);
                button.Click();
                break;
            }
        }
        Navigate(input);
        ShowRing();
    }

    private static KeyCode Pressed(ActionMap map, InputState input, string action)
    {
        var k = map.Pressed(input, action, InputDevice.Keyboard);
        return k != KeyCode.None ? k : map.Pressed(input, action, InputDevice.Gamepad);
    }

    private void CollectReachable()
    {
        reachable.Clear();
        if (Roots.Length == 0) CollectReachable(GameObject);
        foreach (var root in Roots) CollectReachable(root);
    }

    private void CollectReachable(GameObject? root)
    {
        if (root == null || !root.ActiveInHierarchy) return;
        root.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (Reachable(b)) reachable.Add(b);
    }

    // A panel opening over the focused button moves the focus onto the panel; closing it brings the focus back.
    private void KeepFocus()
    {
        if (Focused != null && reachable.Contains(Focused)) return;
        if (Focused != null && !remembered.Contains(Focused)) remembered.Add(Focused);
        Focused = null;
        for (int i = remembered.Count - 1; i >= 0; i--)
        {
            var r = remembered[i];
            if (r == null || r.GameObject == null || r.GameObject.IsDestroyed) { remembered.RemoveAt(i); continue; }
            if (reachable.Contains(r)) { Focused = r; remembered.RemoveRange(i, remembered.Count - i); return; }
        }
        Focused = MainButton();
    }

    /// <summary>The screen's main button: the first reachable one its confirm action names, else the first in reading order.</summary>
    private Button? MainButton()
    {
        foreach (var b in Bindings)
        {
            if (b.Action != Confirm) continue;
            foreach (var name in b.Buttons)
                foreach (var r in reachable)
                    if (r.GameObject.Name == name) return r;
        }
        // The first in reading order (top row first, then leftmost), looked for without sorting: this runs every frame no button has the focus.
        Button? first = null;
        Vector2 at = default;
        foreach (var r in reachable)
        {
            var c = Centre(r);
            if (first == null || c.Y < at.Y || (c.Y == at.Y && c.X < at.X)) { first = r; at = c; }
        }
        return first;
    }

    private void Navigate(InputState input)
    {
        if (reachable.Count == 0) return;
        Vector2? dir = null;
        int tab = 0;
        if (Take(input, KeyCode.UpArrow) || Take(input, PadUp)) dir = new Vector2(0, -1);
        else if (Take(input, KeyCode.DownArrow) || Take(input, PadDown)) dir = new Vector2(0, 1);
        else if (Take(input, KeyCode.LeftArrow) || Take(input, PadLeft)) dir = new Vector2(-1, 0);
        else if (Take(input, KeyCode.RightArrow) || Take(input, PadRight)) dir = new Vector2(1, 0);
        else if (Take(input, KeyCode.Tab)) tab = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1;
        if (dir == null && tab == 0) return;
        if (Focused == null) { Focused = MainButton(); return; }
        if (tab != 0) { Focused = Tabbed(Focused, tab); return; }
        if (Step(Focused, dir!.Value, reachable) is { } next) Focused = next;
    }

    // The next (or previous) reachable button in reading order, top row first, then leftmost, ties in list order;
    // round from the last to the first. Found in one pass, with the first (or last) to come round to, instead of
    // sorting a copy at every press.
    private Button Tabbed(Button from, int tab)
    {
        int at = reachable.IndexOf(from);
        // One that is no longer reachable starts again from the first.
        if (at < 0) tab = 1;
        var key = (Centre(from), at);
        Button? next = null, round = null;
        (Vector2, int) nextKey = default, roundKey = default;
        for (int i = 0; i < reachable.Count; i++)
        {
            var k = (Centre(reachable[i]), i);
            if (round == null || Before(k, roundKey) == (tab > 0)) { round = reachable[i]; roundKey = k; }
            if (at < 0 || k.i == at || Before(k, key) != (tab < 0)) continue;
            if (next == null || Before(k, nextKey) == (tab > 0)) { next = reachable[i]; nextKey = k; }
        }
        return next ?? round!;
    }

    private static bool Before((Vector2 C, int I) a, (Vector2 C, int I) b)
        => a.C.Y != b.C.Y ? a.C.Y < b.C.Y : a.C.X != b.C.X ? a.C.X < b.C.X : a.I < b.I;

    private static bool Take(InputState input, KeyCode k) => input.GetKeyDown(k) && KeyClaims.Claim(k);

    /// <summary>The nearest button in a direction, among those whose near edge lies past this one's centre. One in line
    /// (overlapping sideways) wins going left or right, and going up or down unless another lies wholly nearer; otherwise
    /// the gap between the facing edges plus twice the sideways gap decides. Null at an edge.</summary>
    public static Button? Step(Button from, Vector2 dir, IReadOnlyList<Button> among)
    {
        var a = Box(from);
        var c = a.Center;
        bool horizontal = dir.X != 0;
        Button? best = null;
        float bestScore = float.MaxValue, bestNear = 0, bestFar = 0;
        bool bestInLine = false;
        // By index: a foreach over the read-only list would box its enumerator.
        for (int i = 0; i < among.Count; i++)
        {
            var b = among[i];
            if (b == from) continue;
            var r = Box(b);
            // Distances along the direction from this button's facing edge to the other's near and far edges.
            float near, far, across;
            if (dir.X > 0) { if (r.X < c.X) continue; near = r.X - a.XMax; far = r.XMax - a.XMax; across = Gap(r.Y, r.YMax, a.Y, a.YMax); }
            else if (dir.X < 0) { if (r.XMax > c.X) continue; near = a.X - r.XMax; far = a.X - r.X; across = Gap(r.Y, r.YMax, a.Y, a.YMax); }
            else if (dir.Y > 0) { if (r.Y < c.Y) continue; near = r.Y - a.YMax; far = r.YMax - a.YMax; across = Gap(r.X, r.XMax, a.X, a.XMax); }
            else { if (r.YMax > c.Y) continue; near = a.Y - r.YMax; far = a.Y - r.Y; across = Gap(r.X, r.XMax, a.X, a.XMax); }
            bool inLine = across == 0f;
            float score = MathF.Max(0f, near) + across * 2f + Vector2.Distance(r.Center, c) * 0.01f;
            bool better;
            if (best == null) better = true;
            else if (inLine && !bestInLine) better = horizontal || !(bestFar < near);
            else if (!inLine && bestInLine) better = !horizontal && far < bestNear;
            else better = score < bestScore;
            if (better) { best = b; bestScore = score; bestNear = near; bestFar = far; bestInLine = inLine; }
        }
        return best;
    }

    private static float Gap(float min1, float max1, float min2, float max2) => MathF.Max(0f, MathF.Max(min1 - max2, min2 - max1));

    private static Rect Box(Button b) => b.GameObject.GetComponent<RectTransform>()!.ScreenRect;

    private static Vector2 Centre(Button b) => b.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    // The highlight: two bright rings around the focused button, drawn over it and catching no clicks.
    private void ShowRing()
    {
        if (Focused == null || !Focused.IsActiveAndEnabled)
        {
            if (ring != null) ring.SetActive(false);
            return;
        }
        var shown = MakeRing();
        if (shown.Transform.Parent != Focused.Transform)
        {
            shown.Transform.SetParent(Focused.Transform, false);
            var rt = shown.GetComponent<RectTransform>() ?? shown.AddComponent<RectTransform>();
            rt.Stretch(-7);
            float corner = (Focused.GetComponent<Image>()?.CornerRadius ?? 0) + 7;
            shown.GetComponent<Image>()!.CornerRadius = corner;
            shown.Transform.Find("Mid")!.GameObject.GetComponent<Image>()!.CornerRadius = MathF.Max(0, corner - 2);
            shown.Transform.Find("Mid/Inner")!.GameObject.GetComponent<Image>()!.CornerRadius = MathF.Max(0, corner - 5);
        }
        shown.Transform.SetSiblingIndex(int.MaxValue);
        shown.SetActive(true);
    }

    private GameObject MakeRing()
    {
        if (ring != null && !ring.IsDestroyed) return ring;
        ring = new GameObject("FocusRing");
        UiKit.AddImage(ring, Palette.Gold.WithAlpha(0.004f), 0, Palette.Gold, catchesClicks: false);
        var mid = UiKit.Fill(ring, "Mid", 2);
        UiKit.AddImage(mid, Palette.Gold.WithAlpha(0.004f), 0, Palette.Gold, catchesClicks: false);
        var inner = UiKit.Fill(mid, "Inner", 3);
        UiKit.AddImage(inner, Color.White.WithAlpha(0.004f), 0, Color.White, catchesClicks: false);
        return ring;
    }

    protected override void OnDisable()
    {
        if (ring != null && !ring.IsDestroyed) ring.SetActive(false);
    }

    /// <summary>The button is what a click at its centre would hit.</summary>
    public static bool Reachable(Button b)
    {
        if (!b.IsActiveAndEnabled || !b.Interactable) return false;
        var rt = b.GameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        return GameHost.Current.Ui.Hit(rt.ScreenRect.Center).button == b;
    }
}

/// <summary>One key press reaches one control: whoever uses a press claims it for this frame, and the others leave it.</summary>
public static class KeyClaims
{
    private sealed class State { public long Frame = -1; public readonly HashSet<KeyCode> Keys = new(16); public bool Captured; }

    private static State S
    {
        get
        {
            var s = Statics.Of<State>();
            if (s.Frame != Time.frameCount) { s.Frame = Time.frameCount; s.Keys.Clear(); }
            return s;
        }
    }

    /// <summary>True when the key was not yet used this frame; it is now.</summary>
    public static bool Claim(KeyCode k) => S.Keys.Add(k);

    public static bool IsClaimed(KeyCode k) => S.Keys.Contains(k);

    /// <summary>While a key is being captured for a binding, menus and the mission leave every key alone.</summary>
    public static bool Captured { get => Statics.Of<State>().Captured; set => Statics.Of<State>().Captured = value; }
}

/// <summary>Whether a menu's focus is on a button a player could press now (a mission panel is up with its focus).</summary>
public static class MenuKeysFocus
{
    public static bool Live()
    {
        var canvases = GameHost.Current.Ui.CanvasesInOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var keys = canvases[i].GetComponent<MenuKeys>();
            if (keys != null && keys.IsActiveAndEnabled && keys.Focused != null && MenuKeys.Reachable(keys.Focused)) return true;
        }
        return false;
    }
}
