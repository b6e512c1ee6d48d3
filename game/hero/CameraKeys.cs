using Platform;

namespace Game.Hero;

/// <summary>Turns the orbit camera with keys and the gamepad's right stick, and eases it behind the hero while the hero runs forward.</summary>
public sealed class CameraKeys : Behaviour
{
    public float KeySpeed = 120f;
    public float Follow = 1.5f;

    protected override void LateUpdate()
    {
        var orbit = GetComponent<Platform.Kit.OrbitCamera>();
        if (orbit == null || Time.timeScale < 0.01f) return;
        float dt = Time.deltaTime;
        // The gamepad's right stick comes as its own "Look" axes: the mouse axes turn the view only with the button held.
        float look = GameHost.Current.Input.LookSensitivity;
        float keys = (GameActions.Held(GameActions.TurnRight) ? 1f : 0f) - (GameActions.Held(GameActions.TurnLeft) ? 1f : 0f);
        float turn = Math.Clamp(keys + Input.GetAxis("Look X"), -1f, 1f);
        // The stick's speed is the player's to set; the keys turn at the usual rate.
        orbit.Yaw += turn * (keys != 0f ? 1f : look) * KeySpeed * dt;
        float tilt = Input.GetAxis("Look Y") * look;
        if (tilt != 0f) orbit.Pitch = Mathf.Clamp(orbit.Pitch - tilt * KeySpeed * 0.5f * dt, orbit.MinPitch, orbit.MaxPitch);
        var stick = MissionStick.Combined;
        if (turn == 0f && !Input.GetMouseButton(1) && stick.Y > 0.5f && MathF.Abs(stick.X) < 0.3f && orbit.Target != null)
        {
            float heroYaw = Quat.ToEuler(orbit.Target.Rotation).Y;
            orbit.Yaw = Mathf.LerpAngle(orbit.Yaw, heroYaw, Follow * dt);
        }
    }
}
