using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>The arcade cabinets' shared screen: the offer to play that comes up by a cabinet, and the panel with the
/// "Missile Run" field, its score and its buttons.</summary>
public sealed class ArcadePanel
{
    public GameObject Offer = null!, Panel = null!;
    public ArcadeGame Game = null!;
    public readonly List<ArcadeCabinet> Cabinets = new();

    public static ArcadePanel Build()
    {
        var a = new ArcadePanel();
        var canvas = UiKit.Canvas("ArcadeCanvas", 12);
        a.Offer = UiKit.Button(canvas, "ArcadePlayButton", "PLAY MISSILE RUN", Anchor.Bottom, 0, -250, 360, 76, a.PlayHere, ButtonStyle.Secondary).GameObject;
        a.Offer.SetActive(false);

        a.Panel = UiKit.Dialog(canvas, "ArcadePanel", 1040, 680, out var box);
        UiKit.Label(box, "Title", "MISSILE RUN", Anchor.Top, 0, 40, 900, 56, 44, Palette.Gold, bold: true);
        var score = UiKit.Label(box, "Score", "TIME 0.0", Anchor.Top, 0, 88, 900, 32, 24, Palette.Text);
        // The field sits below the score line and above the buttons.
        var field = UiKit.Element(box, "Field", Anchor.Center, 0, 22, 840, 472);
        UiKit.AddImage(field, Color.Hex(0x05070F), 6, Color.Hex(0x35E8FF), catchesClicks: false);
        var status = UiKit.Label(box, "Status", "", Anchor.Bottom, -150, -40, 640, 40, 22, Palette.TextDim);
        UiKit.Button(box, "ArcadeAgainButton", "AGAIN", Anchor.Bottom, 250, -40, 160, 56, () => a.Game.Fire(), ButtonStyle.Primary, 24);
        UiKit.Button(box, "ArcadeCloseButton", "CLOSE", Anchor.Bottom, 430, -40, 160, 56, a.CloseAll, ButtonStyle.Muted, 24);
        a.Game = box.AddComponent<ArcadeGame>();
        a.Game.Field = field.GetComponent<RectTransform>();
        a.Game.ScoreText = score;
        a.Game.StatusText = status;
        a.Panel.SetActive(false);
        return a;
    }

    /// <summary>Plays on the cabinet of the mission in play (the only one shown).</summary>
    private void PlayHere()
    {
        foreach (var c in Cabinets)
            if (c.Alive() && c.GameObject.ActiveInHierarchy) { c.Play(); return; }
    }

    private void CloseAll()
    {
        foreach (var c in Cabinets) if (c.Alive()) c.Close();
        Panel.SetActive(false);
    }
}
