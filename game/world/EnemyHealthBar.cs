/*
 * Each late frame it turns Status's health into a 0 to 1 fraction, which decides whether Frame
 * shows and how far Fill is scaled and shifted.
 */
using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>A bar over an enemy's head that shows its health; it faces the camera and hides at full health.</summary>
public sealed class EnemyHealthBar : Behaviour, IPooled
{
    public StatusC? Status;
    public Transform? Fill;
    public Transform? Frame;
    /// <summary>
    /// Fraction last drawn; -1 lies outside 0 to 1, so the next visible frame must redraw.
    /// </summary>
    private float shown = -1f;

    void IPooled.OnReuse() => shown = -1f;

    protected override void LateUpdate()
    {
        if (Status == null || Fill == null || Frame == null) return;
        int max = Math.Max(1, Math.Max(Status.totalMaxHealth, Status.maxHealth));
        float f = Mathf.Clamp01(Status.health / (float)max);
        bool visible = f < 0.999f;
        if (Frame.GameObject.ActiveSelf != visible) Frame.GameObject.SetActive(visible);
        if (!visible) return;
        var cam = Camera.Main;
        if (cam != null)
        {
            var to = cam.Transform.Position - Frame.Position;
            // Dropping the height difference keeps the bar upright.
            to.Y = 0;
            if (to.LengthSquared() > 1e-4f) Frame.Rotation = Quat.LookRotation(-to);
        }
        if (MathF.Abs(f - shown) > 1e-3f)
        {
            shown = f;
            Fill.LocalScale = new Vector3(MathF.Max(0.001f, f), 1f, 1f);
            // At f = 0.25 the centre moves to -0.375, so a unit-wide fill keeps its left end at
            // -0.5.
            Fill.LocalPosition = new Vector3(-(1f - f) / 2f, 0f, 0f);
        }
    }
}
