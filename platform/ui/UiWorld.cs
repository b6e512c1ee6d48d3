using System.Numerics;
using Platform.Core;
using Platform.Inputs;
using Platform.Objects;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>The UI of one host: its canvases, the immediate-mode GUI, and the pointer and keys routed to buttons and fields.</summary>
public sealed class UiWorld : HostModule
{
    private readonly GameHost host;
    private readonly List<string> pendingClicks = new();

    internal UiWorld(GameHost host) => this.host = host;

    public HashSet<Canvas> Canvases { get; } = new();
    public GuiFrame Gui { get; } = new();

    /// <summary>Clicks the first active UI button with this object name during the next frame.</summary>
    public void ClickButton(string objectName) => pendingClicks.Add(objectName);

    private readonly List<Canvas> sortedCanvases = new();

    /// <summary>Active canvases, lowest sorting order first; the list is reused, read it before the next call.</summary>
    public IReadOnlyList<Canvas> CanvasesInOrder()
    {
        SortCanvases(sortedCanvases);
        return sortedCanvases;
    }

    // Hit testing keeps its own list, so a caller walking CanvasesInOrder may hit-test as it goes.
    private readonly List<Canvas> hitCanvases = new();

    private void SortCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in Canvases) if (c.IsActiveAndEnabled) into.Add(c);
        into.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
    }

    // Reused snapshots: a handler may enable or disable components, which changes the sets under the loop.
    private readonly List<Canvas> canvasPass = new();
    private readonly List<Button> buttonPass = new();
    private readonly List<InputField> fieldPass = new();

    protected internal override void RouteInput()
    {
        RouteOverlayTap();
        ProcessUiInput();
        pendingClicks.Clear();
    }

    protected internal override void RouteSuspendedInput() => RouteOverlayTap();

    // The snapshots of the last frame would keep a canvas of the ended scene, and through it that whole scene, alive.
    protected internal override void SceneStarting()
    {
        sortedCanvases.Clear();
        hitCanvases.Clear();
        canvasPass.Clear();
        buttonPass.Clear();
        fieldPass.Clear();
    }

    /// <summary>The overlay that takes the pointer at a screen point: the topmost shown one that covers it (the last
    /// of the highest order); null when the UI below gets the pointer.</summary>
    public IOverlay? OverlayAt(Vector2 screenPoint)
    {
        var overlays = host.Rendering.Overlays;
        IOverlay? top = null;
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (o.Visible && (top == null || o.Order >= top.Order) && o.Covers(screenPoint, host.ScreenWidth, host.ScreenHeight)) top = o;
        }
        return top;
    }

    // A tap goes to the topmost overlay under it (a banner behind a full-screen ad never opens); the UI below never gets
    // it, because the UI skips the pointer wherever an overlay covers it.
    private void RouteOverlayTap()
    {
        if (!host.Input.TakePointerTap(out var at)) return;
        var top = OverlayAt(at);
        if (top == null) return;
        try { top.Click(at, host.ScreenWidth, host.ScreenHeight); }
        catch (Exception e) { host.Log.Exception(e, "overlay"); }
    }

    protected internal override void BeginDraw() => Gui.BeginFrame(host.ScreenWidth, host.ScreenHeight);

    private Button? pressed;

    /// <summary>Named clicks from tests or scripts, then the pointer: hover, press, click; typing into the focused field.</summary>
    private void ProcessUiInput()
    {
        foreach (var name in pendingClicks)
        {
            var go = GameObject.Find(name);
            var b = go?.GetComponent<Button>();
            if (b == null) { host.Log.Warning($"No active button named '{name}' to click"); continue; }
            if (!b.Click()) host.Log.Warning($"Button '{name}' is not interactable");
        }

        if (Canvases.Count == 0) { pressed = null; return; }
        var input = host.Input;
        // An ad drawn over the UI takes the pointer there, as a native ad view would.
        var hit = host.Rendering.UnderOverlay(input.MousePosition, host.ScreenWidth, host.ScreenHeight) ? default : Hit(input.MousePosition);
        canvasPass.Clear();
        canvasPass.AddRange(Canvases);
        foreach (var c in canvasPass)
        {
            c.GameObject.CollectComponentsInChildren(buttonPass, false);
            foreach (var b in buttonPass) { b.IsHovered = b == hit.button; b.IsPressed = b == pressed && b.IsHovered; }
            buttonPass.Clear();
        }

        if (input.GetKeyDown(KeyCode.Mouse0))
        {
            pressed = hit.button;
            foreach (var c in canvasPass)
            {
                c.GameObject.CollectComponentsInChildren(fieldPass, false);
                foreach (var f in fieldPass) f.IsFocused = f == hit.field;
                fieldPass.Clear();
            }
        }
        if (input.GetKeyUp(KeyCode.Mouse0))
        {
            var p = pressed;
            pressed = null;
            if (p != null && p == hit.button) p.Click();
        }
        // Fields are gathered first: ending an edit runs game handlers that may change the UI.
        foreach (var c in canvasPass) c.GameObject.CollectComponentsInChildren(fieldPass, false);
        foreach (var f in fieldPass) f.Feed(input);
        fieldPass.Clear();
        canvasPass.Clear();
    }

    /// <summary>The topmost element under a screen point (pixels from the top-left) and the button or field it belongs to.</summary>
    public (Graphic? graphic, Button? button, InputField? field) Hit(Vector2 screenPoint)
    {
        (Graphic?, Button?, InputField?) result = (null, null, null);
        SortCanvases(hitCanvases);
        for (int i = 0; i < hitCanvases.Count; i++) Visit(hitCanvases[i].GameObject, screenPoint, ref result);
        hitCanvases.Clear();
        return result;
    }

    private static void Visit(GameObject go, Vector2 p, ref (Graphic?, Button?, InputField?) result)
    {
        if (!go.ActiveInHierarchy) return;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.IsActiveAndEnabled && g.RaycastTarget && g.GetComponent<RectTransform>() is { } rt && rt.ScreenRect.Contains(p))
        {
            var b = go.GetComponentInParent<Button>();
            var f = go.GetComponentInParent<InputField>();
            result = (g, b != null && b.IsActiveAndEnabled && b.Interactable ? b : null, f);
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, p, ref result);
    }
}
