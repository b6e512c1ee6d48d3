using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Vehicles;

/// <summary>A camera that trails a vehicle from behind and above, smoothing its motion.</summary>
public class ChaseCamera : Behaviour
{
    public Transform? Target;

    /// <summary>While the target is missing or hidden, the first shown of these becomes the target (the called car).</summary>
    public Transform[] Candidates = Array.Empty<Transform>();
    public float Distance = 7f;
    public float Height = 3f;

    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight = 1f;

    /// <summary>How quickly the camera catches up; higher is stiffer.</summary>
    public float Damping = 6f;

    protected internal override void LateUpdate()
    {
        if (!Target.Alive() || !Target!.GameObject.ActiveInHierarchy)
        {
            Target = Array.Find(Candidates, c => c.Alive() && c.GameObject.ActiveInHierarchy) ?? Target;
            if (!Target.Alive() || !Target!.GameObject.ActiveInHierarchy) return;
        }
        var fwd = Target.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vec3.Forward;
        var want = Target.Position - fwd * Distance + new Vector3(0, Height, 0);
        float k = 1f - MathF.Exp(-Damping * Time.deltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        Transform.LookAt(Target.Position + new Vector3(0, LookHeight, 0));
    }

    /// <summary>Jumps straight to the resting place behind the target.</summary>
    public void Snap()
    {
        if (!Target.Alive()) return;
        var fwd = Target!.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vec3.Forward;
        Transform.Position = Target.Position - fwd * Distance + new Vector3(0, Height, 0);
        Transform.LookAt(Target.Position + new Vector3(0, LookHeight, 0));
    }
}
