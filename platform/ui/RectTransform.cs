/*
 * Works out where a UI element lies, first in canvas units and then in screen pixels. CanvasRect
 * asks ParentRect for the enclosing rectangle, which recurses up through parent RectTransforms
 * until it reaches a canvas. ScreenRect then scales the result and flips y. Nothing is cached, so
 * each read walks the parents again.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Objects;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>Placement of a UI element inside its parent: anchors, pivot, anchored position and size (reference pixels, y up).</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>
    /// Added to the span between the anchors, so it is the full size only when both anchors
    /// coincide.
    /// </summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches to fill the parent, inset by the given margin.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        // With a centred pivot, an inset of 10 in a 1280-wide parent gives a width of 1260
        // starting at x = 10.
        AnchoredPosition = Vector2.Zero; SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>The element's rectangle in its canvas, reference pixels from the bottom-left.</summary>
    public Rect CanvasRect
    {
        get
        {
            var parentRect = ParentRect();
            float ax0 = parentRect.X + AnchorMin.X * parentRect.Width, ax1 = parentRect.X + AnchorMax.X * parentRect.Width;
            float ay0 = parentRect.Y + AnchorMin.Y * parentRect.Height, ay1 = parentRect.Y + AnchorMax.Y * parentRect.Height;
            var s = Transform.LocalScale;
            float w = (ax1 - ax0 + SizeDelta.X) * s.X, h = (ay1 - ay0 + SizeDelta.Y) * s.Y;
            // The pivot point stays put while scale changes the size around it. The defaults in a
            // 1280x720 parent give a pivot at (640, 360) and a rectangle from (590, 310).
            float px = Mathf.LerpUnclamped(ax0, ax1, Pivot.X) + AnchoredPosition.X;
            float py = Mathf.LerpUnclamped(ay0, ay1, Pivot.Y) + AnchoredPosition.Y;
            return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
        }
    }

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle on screen in pixels from the top-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var host = GameObject.Host;
            var canvas = Canvas;
            float k = canvas?.ScaleFactor(host.ScreenWidth, host.ScreenHeight) ?? 1f;
            var r = CanvasRect;
            // The top edge, r.Y + r.Height, becomes the screen y: at k = 2 and height 1440, 310 +
            // 100 maps to 1440 - 820 = 620.
            return new Rect(r.X * k, host.ScreenHeight - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
        }
    }

    private Rect ParentRect()
    {
        var parent = Transform.Parent;
        var prt = parent?.GameObject.GetComponent<RectTransform>();
        // A parent that holds a Canvas is skipped here, so its children are laid out against the
        // screen-sized area below.
        if (prt != null && parent!.GameObject.GetComponent<Canvas>() == null) return prt.CanvasRect;
        var canvas = parent == null ? GameObject.GetComponent<Canvas>() : parent.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return new Rect(0, 0, 1280, 720);
        var host = GameObject.Host;
        float k = canvas.ScaleFactor(host.ScreenWidth, host.ScreenHeight);
        // Dividing by k makes the area cover the screen once scaled back: 1920x1080 at 1.5 gives
        // 1280x720.
        return new Rect(0, 0, host.ScreenWidth / k, host.ScreenHeight / k);
    }
}
