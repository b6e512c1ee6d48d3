using System.Numerics;
using Platform;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>The gate to the old quarter that stands by each mission's start, on the sidewalk corner behind the hero.</summary>
public static class CityGatePlacement
{
    public const string GateName = "QuarterGate";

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
        var tp = gate.AddComponent<TeleporterC>();
        tp.teleportToMap = SceneNames.Level1;
        gate.AddComponent<GateOutOfMission>();
        // Its mark on the minimap, so the way to the quarter can be found.
        var icon = Part(holder, "MapMarker", PrimitiveType.Cube, p + new Vector3(0, 60, 0), new Vector3(4f, 1f, 4f), Glow(Color.Hex(0xFF9A40), 2f));
        icon.AddComponent<MinimapMarker>().Target = gate.Transform;
        return gate;
    }
}
