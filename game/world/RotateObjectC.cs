using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>Spins the object about its own axes.</summary>
public class RotateObjectC : Behaviour
{
    public float rotateX, rotateY = 5f, rotateZ;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Transform.Rotate(new Vector3(rotateX, rotateY, rotateZ) * dt, Space.Self);
    }
}
