using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>Spins or bobs a pickup so it catches the eye.</summary>
public sealed class PickupSpin : Behaviour
{
    private Vector3 basePos;
    private float t;

    protected override void Start() => basePos = Transform.LocalPosition;

    protected override void Update()
    {
        t += Time.deltaTime;
        Transform.LocalPosition = basePos + new Vector3(0, 0.25f * MathF.Sin(t * 2.5f), 0);
        Transform.Rotate(0, 90f * Time.deltaTime, 0);
    }
}
