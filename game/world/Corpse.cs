/*
 * Tips the rig over once, then lets one timer run the rest: past Stay the object sinks, past Stay
 * plus Sink it is destroyed.
 */
using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>A fallen enemy: lies still, sinks into the ground after a while and goes.</summary>
public sealed class Corpse : Behaviour, IPooled
{
    public float Stay = 6f;
    public float Sink = 2f;
    private float t;

    protected override void Start()
    {
        var rig = Transform.Find("Rig");
        if (rig != null) rig.LocalEulerAngles = new Vector3(-88f, 0, 0);
        if (rig != null) rig.LocalPosition = new Vector3(0, 0.25f, -0.9f);
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        if (t > Stay) Transform.Position += new Vector3(0, -Time.deltaTime * 0.6f, 0);
        if (t > Stay + Sink) EngineObject.Destroy(GameObject);
    }

    /// <summary>
    /// Without this a reused corpse would keep its old time and vanish at once.
    /// </summary>
    public void OnReuse() => t = 0f;
}
