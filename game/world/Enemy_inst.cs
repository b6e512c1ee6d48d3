using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>Spawns one copy of an enemy at its own place when the scene starts.</summary>
public class Enemy_inst : Behaviour
{
    public GameObject? Enemy;

    protected override void Start()
    {
        if (Enemy != null) Instantiate(Enemy, Transform.Position, Quaternion.Identity);
    }
}
