using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>Moves the object to and fro along its own axes, turning back every <c>duration</c> seconds.</summary>
public class UpDownObjectC : Behaviour
{
    public float moveX, moveY = 5f, moveZ;
    private float wait;
    public float duration = 1f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Transform.Translate(new Vector3(moveX, moveY, moveZ) * dt, Space.Self);
        if (wait >= duration)
        {
            moveX = -moveX; moveY = -moveY; moveZ = -moveZ;
            wait = 0f;
        }
        else wait += dt;
    }
}
