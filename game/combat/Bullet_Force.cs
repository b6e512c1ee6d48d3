using Platform;

namespace Game.Combat;

/// <summary>On a hero shot: every physics step the shot takes the hero's aim and is pushed along it.</summary>
public class Bullet_Force : Behaviour, IPooled
{
    /// <summary>The continuous push, in newtons.</summary>
    public const float Push = 80f;

    /// <summary>The hero's aim; looked up by its tag while missing.</summary>
    public GameObject? Robot_Direction;

    // A pooled shot looks the aim up again, as a fresh one does: the first aim shown may be another one by now.
    public void OnReuse() => Robot_Direction = null;

    protected override void FixedUpdate()
    {
        if (EngineObject.IsMissing(Robot_Direction)) Robot_Direction = GameObject.FindWithTag(Tags.Robot_Direction);
        if (Robot_Direction == null) return;
        Transform.Rotation = Robot_Direction.Transform.Rotation;
        GetComponent<Rigidbody>()?.AddForce(Transform.Forward * Push, ForceMode.Force);
    }
}
