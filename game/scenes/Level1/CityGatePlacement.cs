using System.Numerics;
using Platform;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>The gate to the old quarter that stands by each mission's start, on the sidewalk corner behind the hero.</summary>
public static class CityGatePlacement
{
    public const string GateName = "QuarterGate";

    public const string EnterButton = "QuarterGateEnter";

    /// <summary>The offer of one gate, on the screen's shared gate canvas: what the gate is and the button that takes it.</summary>
    private static GameObject Offer(GateOutOfMission gate)
    {
        var canvas = GameObject.Find("QuarterGateCanvas") ?? UiKit.Canvas("QuarterGateCanvas", 4);
        var panel = UiKit.Panel(canvas, "QuarterGateOffer", Anchor.Bottom, 0, -190, 560, 130);
        UiKit.Label(panel, "Title", "GATE TO THE OLD QUARTER", Anchor.Top, 0, 26, 520, 30, 22, Palette.Gold, bold: true);
        UiKit.Label(panel, "Note", "This mission will be left, as Home does", Anchor.Top, 0, 56, 520, 24, 17, Palette.TextDim);
        UiKit.Button(panel, EnterButton, "ENTER (G)", Anchor.Bottom, 0, -28, 220, 44, gate.Enter, ButtonStyle.Success, 20);
        panel.SetActive(false);
        return panel;
    }

    public static GameObject Place(GameObject mission, CityLayout layout, Transform start)
    {
        var fwd = start.Forward;
        var right = start.Right;
        var p = start.Position + (-fwd + right) * (CityLayout.RoadWidth / 2 + 2.2f);
        if (layout.IsBlocked(p)) p = start.Position + (-fwd - right) * (CityLayout.RoadWidth / 2 + 2.2f);
        p.Y = layout.GroundHeight(p);
        var holder = new GameObject(GateName + "Spot");
        holder.Transform.SetParent(mission.Transform, false);
        var gate = OldQuarterModels.GateArch(holder, GateName, Color.Hex(0xFF9A40), out _);
        var face = start.Position - p;
        face.Y = 0;
        gate.Transform.SetPositionAndRotation(p, Quat.LookRotation(face));
        gate.Transform.LocalScale = new Vector3(0.75f, 0.75f, 0.75f);
        var zone = gate.AddComponent<BoxCollider>();
        zone.Size = new Vector3(3f, 3.8f, 1.6f); zone.Center = new Vector3(0, 1.9f, 0); zone.IsTrigger = true;
        // The teleporter waits on a child with no volume of its own: the gate's offer, once taken, sends it.
        var tp = Node(gate, "Teleporter", Vector3.Zero).AddComponent<TeleporterC>();
        tp.teleportToMap = SceneNames.Level1;
        var leave = gate.AddComponent<GateOutOfMission>();
        leave.Offer = Offer(leave);
        // Its mark on the minimap, so the way to the quarter can be found.
        var icon = Part(holder, "MapMarker", PrimitiveType.Cube, p + new Vector3(0, 60, 0), new Vector3(4f, 1f, 4f), Glow(Color.Hex(0xFF9A40), 2f));
        icon.AddComponent<MinimapMarker>().Target = gate.Transform;
        return gate;
    }
}
