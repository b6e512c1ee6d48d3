using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>Gives a body one push when the scene starts, along a direction in the object's own space.</summary>
public class AutoAddForce : Behaviour
{
    public float force = 3500f;
    public Rigidbody? target;
    public Vector3 direction = new(0, 0, -1);

    protected override void Start()
    {
        if (target == null) target = GetComponent<Rigidbody>();
        target?.AddForce(Transform.TransformDirection(direction) * force, ForceMode.Force);
    }
}
