using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>Sets the object's world rotation once when the scene starts.</summary>
public class AutoSetRotation : Behaviour
{
    public Vector3 rotationSet;

    protected override void Start() => Transform.EulerAngles = rotationSet;
}
