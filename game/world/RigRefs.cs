using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>The pivots of a model built by the model factories, found once so the poses can swing them.</summary>
public sealed class RigRefs : Behaviour
{
    public Transform? Rig, Hips, Torso, Head, ArmL, ArmR, LegL, LegR;

    /// <summary>The rest pose of each pivot, so poses are offsets from it (the rifleman holds his gun up).</summary>
    public Quaternion[] Rest = Array.Empty<Quaternion>();
    public Vector3 HipsRest;

    public static RigRefs Attach(GameObject model)
    {
        var r = model.AddComponent<RigRefs>();
        var t = model.Transform;
        r.Rig = t.Find("Rig");
        r.Hips = t.Find("Rig/Hips");
        r.Torso = t.Find("Rig/Hips/Torso");
        r.Head = t.Find("Rig/Hips/Torso/Head");
        r.ArmL = t.Find("Rig/Hips/Torso/ArmL");
        r.ArmR = t.Find("Rig/Hips/Torso/ArmR");
        r.LegL = t.Find("Rig/Hips/LegL");
        r.LegR = t.Find("Rig/Hips/LegR");
        r.Rest = r.All.Select(p => p?.LocalRotation ?? Quaternion.Identity).ToArray();
        r.HipsRest = r.Hips?.LocalPosition ?? Vector3.Zero;
        return r;
    }

    private Transform?[] All => new[] { Rig, Hips, Torso, Head, ArmL, ArmR, LegL, LegR };

    /// <summary>Sets each pivot to its rest rotation turned by the given Euler angles (degrees).</summary>
    public void Pose(Vector3 rig, Vector3 torso, Vector3 head, Vector3 armL, Vector3 armR, Vector3 legL, Vector3 legR, float lift = 0f)
    {
        Set(0, Rig, rig); Set(2, Torso, torso); Set(3, Head, head);
        Set(4, ArmL, armL); Set(5, ArmR, armR); Set(6, LegL, legL); Set(7, LegR, legR);
        if (Hips != null) Hips.LocalPosition = HipsRest + new Vector3(0, lift, 0);
    }

    private void Set(int i, Transform? t, Vector3 e)
    {
        if (t == null || i >= Rest.Length) return;
        t.LocalRotation = Rest[i] * Quat.Euler(e);
    }
}
