namespace Platform.Dynamics;

/// <summary>How AddForce changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons: velocity += force / mass × step.</summary>
    Force = 0,
    /// <summary>Continuous acceleration, mass ignored: velocity += acceleration × step.</summary>
    Acceleration = 5,
    /// <summary>Instant impulse in newton-seconds: velocity += impulse / mass.</summary>
    Impulse = 1,
    /// <summary>Instant velocity change, mass ignored: velocity += change.</summary>
    VelocityChange = 2,
}
