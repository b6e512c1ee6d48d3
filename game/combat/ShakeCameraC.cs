using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Shakes the main camera once, as it appears (an explosion's jolt).</summary>
public class ShakeCameraC : Behaviour
{
    public float shakeValue = 0.3f;
    public float shakeDuration = 0.3f;

    protected override void Start()
    {
        if (PlayerSettings.ShakeAllowed) Camera.Main?.GameObject.GetComponent<OrbitCamera>()?.Shake(shakeValue, shakeDuration);
    }
}
