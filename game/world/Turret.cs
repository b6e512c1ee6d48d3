using Platform;

namespace Game.World;

/// <summary>An aiming rig: a yaw node and pitch nodes turned toward a target with damped motion. It never fires.</summary>
public class Turret : Behaviour
{
    public Transform? target;
    public Transform? pivot;
    public Transform? yaw;
    public Transform[]? pitch;
    public bool enablePitch = true;
    public bool enableYaw = true;
    public float yawSpeed = 10f;
    public float pitchSpeed = 10f;
    public float dampSpeed = 0.1f;
    private float yawVelocity;
    private float pitchVelocity;

    /// <summary>Fills the pivot, yaw and pitch nodes from the rig's children: one child is the pivot, its one child the
    /// yaw node, and that node's children the pitch nodes. It stops at the first test that fails.</summary>
    public void Reset()
    {
        if (Transform.ChildCount != 1) return;
        pivot = Transform.GetChild(0);
        if (pivot.ChildCount != 1) return;
        yaw = pivot.GetChild(0);
        pitch = yaw.Children.ToArray();
    }

    protected override void Update()
    {
        if (IsMissing(target) || IsMissing(yaw) || pitch == null) return;
        float dt = Time.deltaTime;
        if (enableYaw)
        {
            float heading = Quat.ToEuler(Quat.LookRotation(target!.Position - yaw!.Position)).Y;
            var e = yaw.LocalEulerAngles;
            e.Z = Mathf.SmoothDampAngle(e.Z, heading, ref yawVelocity, dampSpeed, dt, yawSpeed);
            yaw.LocalEulerAngles = e;
        }
        if (enablePitch && pitch.Length > 0 && !IsMissing(pitch[0]))
        {
            float elevation = Quat.ToEuler(Quat.LookRotation(target!.Position - pitch[0].Position)).X;
            var e = pitch[0].LocalEulerAngles;
            e.X = Mathf.SmoothDampAngle(e.X, elevation, ref pitchVelocity, dampSpeed, dt, pitchSpeed);
            foreach (var p in pitch)
                if (!IsMissing(p)) p.LocalEulerAngles = e;
        }
    }
}
