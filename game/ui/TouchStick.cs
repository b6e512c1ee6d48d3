/*
 * A press that starts inside this object's rectangle becomes a direction of length 1 at most in
 * MissionStick.Value; with no drag, the knob mirrors the value already there.
 */
using System.Numerics;
using Platform;

namespace Game.Ui;

/// <summary>An on-screen stick: dragging inside it (or from it) writes the mission stick; releasing centres it.</summary>
public sealed class TouchStick : Behaviour
{
    public RectTransform? Knob;
    private bool dragging;

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRect;
        var mouse = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && r.Contains(mouse)) dragging = true;
        // Zeroed only when this stick's own drag ends, so a value set elsewhere survives idle
        // frames.
        if (!Input.GetMouseButton(0)) { if (dragging) MissionStick.Value = Vector2.Zero; dragging = false; }
        Vector2 v = Vector2.Zero;
        if (dragging)
        {
            var d = (mouse - r.Center) / (r.Width / 2);
            v = new Vector2(d.X, -d.Y);
            // An offset of 150 on a 200-wide stick gives 1.5, cut to 1.
            if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
            MissionStick.Value = v;
        }
        else v = MissionStick.Value;
        if (Knob != null) Knob.AnchoredPosition = v * 70f;
    }

    protected override void OnDisable()
    {
        dragging = false;
        MissionStick.Value = Vector2.Zero;
    }
}
