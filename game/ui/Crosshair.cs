using System.Numerics;
using Platform;

namespace Game.Ui;

/// <summary>Where the twin shot goes: a ring on the enemy the aim assist has locked, else on the point straight
/// ahead of the hero's aim. Hidden while there is no hero on foot or the point is behind the camera.</summary>
public sealed class Crosshair : Behaviour
{
    public const string MarkName = "Crosshair";
    /// <summary>How far ahead the ring sits with no enemy locked, in metres.</summary>
    public float AheadDistance = 25f;

    public RectTransform? Mark;
    public Image? Ring;

    private readonly List<GameObject> players = new(8);

    protected override void LateUpdate()
    {
        if (Mark == null) return;
        var aim = FindAim();
        var cam = Camera.Main;
        var host = GameHost.Current;
        var canvas = Mark.Canvas;
        bool show = false;
        if (aim?.Aim != null && cam != null && canvas != null)
        {
            var at = aim.AimTarget is { } t ? t.Transform.Position + new Vector3(0, 1.1f, 0) : aim.Aim.Position + aim.Aim.Forward * AheadDistance;
            var p = cam.WorldToScreenPoint(at);
            float k = canvas.ScaleFactor(host.ScreenWidth, host.ScreenHeight);
            show = p.Z > 0.1f && k > 0f && p.X >= 0 && p.Y >= 0 && p.X <= host.ScreenWidth && p.Y <= host.ScreenHeight;
            if (show) Mark.AnchoredPosition = new Vector2(p.X / k, p.Y / k);
            if (Ring != null) Ring.Outline = aim.AimTarget != null ? Palette.Danger : Color.White.WithAlpha(0.8f);
        }
        if (Mark.GameObject.ActiveSelf != show) Mark.GameObject.SetActive(show);
    }

    private HeroAim? FindAim()
    {
        GameObject.FindGameObjectsWithTag(Tags.Player, players);
        foreach (var p in players)
            if (p.ActiveInHierarchy && p.GetComponent<HeroAim>() is { } a) return a;
        return null;
    }

    /// <summary>The ring on a full-screen layer of the HUD (the hero's controls); it never takes a click.</summary>
    public static Crosshair Build(GameObject layer)
    {
        var holder = UiKit.Fill(layer, MarkName + "Layer");
        var c = holder.AddComponent<Crosshair>();
        var mark = UiKit.Element(holder, MarkName, Anchor.BottomLeft, 0, 0, 40, 40);
        c.Ring = UiKit.AddImage(mark, Color.White.WithAlpha(0.15f), 20, Color.White.WithAlpha(0.8f), catchesClicks: false);
        var dot = UiKit.Element(mark, "Dot", Anchor.Center, 0, 0, 8, 8);
        UiKit.AddImage(dot, Color.White.WithAlpha(0.95f), 4, catchesClicks: false);
        c.Mark = mark.GetComponent<RectTransform>();
        return c;
    }
}
