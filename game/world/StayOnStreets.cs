using System.Numerics;
using Platform;
using Platform.Vehicles;

namespace Game.World;

/// <summary>Keeps a vehicle out of buildings: a move into a solid footprint is undone (the drone may pass over roofs).</summary>
public sealed class StayOnStreets : Behaviour, IPooled
{
    public CityLayout? Layout;
    public float ClearHeight = 30f;
    private Vector3 lastGood;
    private bool haveGood;
    private int settle;

    void IPooled.OnReuse() => lastGood = default;

    protected override void OnEnable()
    {
        haveGood = false;
        settle = 3;
    }

    protected override void LateUpdate()
    {
        if (Layout == null) return;
        var p = Transform.Position;
        bool blocked = Layout.IsBlocked(p) && p.Y < ClearHeight;
        if (settle > 0)
        {
            // Just shown (a called car may land in a wall): move to the nearest open road instead.
            settle--;
            if (blocked) Transform.Position = NearestOpen(p);
            lastGood = Transform.Position;
            haveGood = true;
            return;
        }
        if (!blocked) { lastGood = p; haveGood = true; return; }
        if (!haveGood) return;
        Transform.Position = lastGood;
        var car = GetComponent<CarController>();
        if (car != null) car.Speed = 0f;
    }

    private Vector3 NearestOpen(Vector3 p)
    {
        for (float r = 2f; r < 60f; r += 2f)
            for (int a = 0; a < 16; a++)
            {
                float ang = a * MathF.Tau / 16;
                var q = p + new Vector3(MathF.Sin(ang) * r, 0, MathF.Cos(ang) * r);
                if (Layout!.InBounds(q) && !Layout.IsBlocked(q)) return q;
            }
        return p;
    }
}
