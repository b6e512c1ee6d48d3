/*
 * Checks how pointer input reaches UI elements and overlays, and how UiEvent treats listeners that
 * change while it fires. The pointer tests build a canvas through Element, set the mouse state on
 * the host's input and run frames, because input takes effect only as frames pass. Patch is an
 * overlay that counts its taps, used to see who receives a tap when areas overlap. The event tests
 * need no host: they invoke a UiEvent directly and compare the order of calls.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Core;

public class UiInputTests
{
    /// <summary>
    /// The position is an offset from the middle of the canvas: zero is found by the pointer at
    /// (640, 360), and an x of 300 by the pointer at (940, 360).
    /// </summary>
    private static GameObject Element<T>(Transform parent, string name, Vector2 at) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        go.AddComponent<RectTransform>().AnchoredPosition = at;
        go.AddComponent<Image>();
        go.AddComponent<T>();
        return go;
    }

    [Fact]
    public void A_pointer_press_and_release_over_a_button_clicks_it_and_focuses_fields()
    {
        int clicks = 0;
        string? entered = null;
        GameObject button = null!, field = null!;
        using var host = Hosts.WithScene(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            button = Element<Button>(canvas.Transform, "Play", Vector2.Zero);
            button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
            field = Element<InputField>(canvas.Transform, "Name", new Vector2(300, 0));
            field.GetComponent<InputField>()!.OnEndEdit.AddListener(t => entered = t);
        });
        var input = host.Input;

        input.MousePosition = new Vector2(640, 360);
        // The pointer gets a frame of its own before the button goes down, so hovering is checked
        // without a press. Hold and Release then get a frame each, and the click is counted after
        // the release.
        host.Frame();
        Assert.True(button.GetComponent<Button>()!.IsHovered);
        input.Hold(KeyCode.Mouse0);
        host.Frame();
        input.Release(KeyCode.Mouse0);
        host.Frame();
        Assert.Equal(1, clicks);

        input.MousePosition = new Vector2(940, 360);
        // Press needs no matching Release here; two frames are enough for the field to take focus.
        input.Press(KeyCode.Mouse0);
        host.Frame();
        host.Frame();
        Assert.Equal(1, clicks);
        Assert.True(field.GetComponent<InputField>()!.IsFocused);
        // The newline ends the edit and is not part of the text handed to OnEndEdit.
        input.Type("Ada\n");
        host.Frame();
        Assert.Equal("Ada", entered);

        // Clicks by object name, wherever the pointer is: it still rests over the field at this
        // point.
        host.ClickButton("Play");
        host.Frame();
        Assert.Equal(2, clicks);
        button.SetActive(false);
        host.ClickButton("Play");
        host.Frame();
        Assert.Equal(2, clicks);
        Assert.Contains(host.Log.Lines, l => l.Text == "No active button named 'Play' to click");
    }

    private sealed class Patch(Rect area, int order = 500) : IOverlay
    {
        public bool Shown = true;
        public int Taps;
        public int Order => order;
        public bool Visible => Shown;
        public void Draw(IOverlaySurface surface) { }
        /// <summary>
        /// The area is in the same pixels as the pointer, so the screen size is not used.
        /// </summary>
        public bool Covers(Vector2 p, int width, int height) => area.Contains(p);
        public void Click(Vector2 p, int width, int height) => Taps++;
    }

    [Theory]
    // where the tap lands, the taps each overlay takes (low, high), the clicks the button under both gets
    [InlineData(640f, 360f, 0, 1, 0)]   // both cover it: the higher takes it
    [InlineData(610f, 345f, 1, 0, 0)]   // only the low one covers it
    [InlineData(100f, 100f, 0, 0, 1)]   // none: the button below gets the click
    public void A_tap_goes_to_the_topmost_overlay_under_it_and_only_then_to_the_ui(float x, float y, int lowTaps, int highTaps, int buttonClicks)
    {
        int clicks = 0;
        using var host = Hosts.WithScene(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var button = Element<Button>(canvas.Transform, "Play", Vector2.Zero);
            // As large as the 1280 by 720 screen, so the tap at (100, 100) also lands on the
            // button.
            button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1280, 720);
            button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        });
        // Covers x 620 to 680 and y 350 to 410, inside the low patch's 600 to 700 and 340 to 440.
        // It is added first, so the test fails if the latest overlay added wins in place of the
        // highest Order.
        var high = new Patch(new Rect(620, 350, 60, 60), order: 1000);
        var low = new Patch(new Rect(600, 340, 100, 100));
        host.Rendering.Overlays.Add(high);
        host.Rendering.Overlays.Add(low);
        var at = new Vector2(x, y);
        host.Input.MousePosition = at;
        // Sends both a pointer tap and a mouse press. Exactly one receiver may react in each row,
        // so an overlay that takes the tap must also keep the press from the button.
        host.Input.TapPointer(at);
        host.Input.Press(KeyCode.Mouse0);
        host.RunFrames(2);
        Assert.Equal((lowTaps, highTaps, buttonClicks), (low.Taps, high.Taps, clicks));
    }

    [Fact]
    public void A_visible_overlay_over_a_button_keeps_the_pointer_from_it()
    {
        int clicks = 0;
        GameObject button = null!;
        using var host = Hosts.WithScene(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            button = Element<Button>(canvas.Transform, "Play", Vector2.Zero);
            button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        });
        var ad = new Patch(new Rect(600, 340, 100, 100));
        host.Rendering.Overlays.Add(ad);
        host.Input.MousePosition = new Vector2(640, 360);
        host.Input.Press(KeyCode.Mouse0);
        host.RunFrames(2);
        Assert.Equal(0, clicks);
        Assert.False(button.GetComponent<Button>()!.IsHovered);

        // The overlay stays in the list and the pointer doesn't move; Visible turning false is
        // enough to let the next press through.
        ad.Shown = false;
        host.Input.Press(KeyCode.Mouse0);
        host.RunFrames(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Handlers_added_or_removed_while_an_event_fires_count_from_the_next_firing()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void Second() => calls.Add("second");
        e.AddListener(() =>
        {
            calls.Add("first");
            // Also true in the second firing, because calls was cleared. Late is then added once
            // more and Second, already gone, is removed again; neither may disturb that firing,
            // which still gives "first", "late".
            if (calls.Count == 1) { e.AddListener(Late); e.RemoveListener(Second); }
        });
        e.AddListener(Second);

        e.Invoke();
        Assert.Equal(new[] { "first", "second" }, calls);
        calls.Clear();
        e.Invoke();
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void A_firing_inside_a_firing_sees_the_changes_made_before_it_began_and_neither_sees_those_made_during_it()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        int depth = 0;
        bool nest = true;
        void Added() => calls.Add("added");
        void AddedInside() => calls.Add("added inside");
        void AddedAfter() => calls.Add("added after");
        e.AddListener(() =>
        {
            calls.Add("outer" + depth);
            if (!nest) return;
            // Cleared before the inner Invoke, so this handler nests only once and does not
            // recurse without end.
            nest = false;
            e.AddListener(Added);
            depth++;
            e.Invoke();
            depth--;
            e.AddListener(AddedAfter);
        });
        e.AddListener(() =>
        {
            calls.Add("second" + depth);
            // Runs only in the inner firing. The handler it adds must wait for the next Invoke,
            // though the inner firing still has Added to call.
            if (depth > 0) e.AddListener(AddedInside);
        });

        e.Invoke();
        // The inner firing walks the list with the first change; the outer one walks the list it began with.
        Assert.Equal(new[] { "outer0", "outer1", "second1", "added", "second0" }, calls);
        calls.Clear();
        // No nesting this time, so the list holds all the changes in the order they were made:
        // added before, during and after the inner firing.
        e.Invoke();
        Assert.Equal(new[] { "outer0", "second0", "added", "added inside", "added after" }, calls);
    }
}
