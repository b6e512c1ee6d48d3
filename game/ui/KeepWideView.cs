using Platform;

namespace Game.Ui;

/// <summary>Keeps a camera's view at least as wide as on a 16:9 window: on a taller window the vertical field of
/// view opens up instead of the sides being cut off, so what stands at the edges of the stage stays in sight.</summary>
public sealed class KeepWideView : Behaviour
{
    public float BaseFieldOfView = 40f;
    public const float WideAspect = 16f / 9f;

    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        var host = GameHost.Current;
        if (cam == null || host.ScreenWidth <= 0 || host.ScreenHeight <= 0) return;
        cam.FieldOfView = FieldOfViewFor(BaseFieldOfView, host.ScreenWidth / (float)host.ScreenHeight);
    }

    /// <summary>The vertical field of view that shows the width a 16:9 window shows at the base one.</summary>
    public static float FieldOfViewFor(float baseFov, float aspect)
    {
        if (aspect >= WideAspect) return baseFov;
        float half = MathF.Atan(MathF.Tan(baseFov * Mathf.Deg2Rad / 2f) * WideAspect / aspect);
        return MathF.Min(150f, 2f * half * Mathf.Rad2Deg);
    }
}
