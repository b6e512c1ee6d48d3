namespace Platform.Dynamics;

/// <summary>Motor of a hinge joint: turns toward a target speed (degrees per second) with at most a force.</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    /// <summary>When true the motor only drives, never brakes.</summary>
    public bool FreeSpin;

    public JointMotor(float targetVelocity, float force, bool freeSpin = false)
    {
        TargetVelocity = targetVelocity;
        Force = force;
        FreeSpin = freeSpin;
    }
}

/// <summary>Angle limits of a hinge joint, in degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;

    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }
}
