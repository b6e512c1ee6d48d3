using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A view into the world, drawn to the screen (in its viewport) or into a render texture.</summary>
public sealed class Camera : EngineBehaviour
{
    // Per thread: each host renders on its own thread, and tests run hosts side by side.
    [ThreadStatic] private static Camera? current;

    /// <summary>The camera rendering right now (set only while a camera renders), else null.</summary>
    public static Camera? Current { get => current; internal set => current = value; }

    /// <summary>The first active camera tagged "MainCamera".</summary>
    public static Camera? Main => GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();

    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public float Depth { get; set; }
    public int CullingMask { get; set; } = -1;

    /// <summary>Normalised viewport rectangle (x, y from the bottom-left, width, height).</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>When set with a target texture, the camera draws only when Render() is called.</summary>
    public bool RenderOnlyOnRequest { get; set; }

    /// <summary>For a top-down orthographic camera (a map): when set, the renderer may draw the static world once into a
    /// picture of its own and then draw only that picture and the layers in <see cref="LiveLayers"/>, which cost little.</summary>
    public bool StaticFromPicture { get; set; }

    /// <summary>With <see cref="StaticFromPicture"/>: the layers drawn live each time over the picture of the static world.</summary>
    public int LiveLayers { get; set; } = -1;

    /// <summary>The part of the view that is looked at (normalised over the viewport, from the bottom-left), or null for all of
    /// it: a mirror's reflection is only seen through the mirror, so the window culls and draws only that part.</summary>
    public Rect? UsedRect { get; set; }
    /// <summary>Width over height: from the target texture or the viewport, unless set (a mirror copies its viewer's).</summary>
    public float Aspect
    {
        get => aspectOverride ?? (TargetTexture != null ? TargetTexture.Width / (float)TargetTexture.Height
            : (Rect.Width * GameObject.Host.ScreenWidth) / Math.Max(1f, Rect.Height * GameObject.Host.ScreenHeight));
        set => aspectOverride = float.IsFinite(value) && value > 0f ? value : null;
    }

    private float? aspectOverride;
    public void ResetAspect() => aspectOverride = null;

    /// <summary>Renders this camera now (mirrors, the minimap).</summary>
    public void Render() => GameObject.Host.Rendering.RenderCamera(this);

    /// <summary>World to camera space; the camera looks down its +Z. Row vectors, as everywhere in System.Numerics:
    /// a point p goes to Vector3.Transform(p, m), and "first A, then B" is A * B.</summary>
    /// <remarks>Setting it (a mirror's reflected view) overrides the transform until ResetWorldToCameraMatrix; the
    /// transform's position still places the camera for lighting and sorting.</remarks>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => worldToCameraOverride ?? (Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var m) ? m : Matrix4x4.Identity);
        set => worldToCameraOverride = value;
    }

    private Matrix4x4? worldToCameraOverride;
    public void ResetWorldToCameraMatrix() => worldToCameraOverride = null;

    public Matrix4x4 ProjectionMatrix
    {
        get => projectionOverride ?? (Orthographic
            ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClipPlane, FarClipPlane)
            : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * Mathf.Deg2Rad, Aspect, NearClipPlane, FarClipPlane));
        set => projectionOverride = value;
    }

    private Matrix4x4? projectionOverride;
    public void ResetProjectionMatrix() => projectionOverride = null;

    /// <summary>This camera's projection with its near plane moved onto a plane given in camera space (+Z forward):
    /// (n.x, n.y, n.z, d) keeps the points p with n·p + d ≥ 0. Far plane and the x/y mapping stay as they were.</summary>
    /// <remarks>Oblique near-plane clipping (Lengyel) for our depth range of 0..1. ProjectionMatrix takes camera space with
    /// z negated, so the plane is flipped into that space, the depth column replaced, and the result handed back the same way.</remarks>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        var m = flip * ProjectionMatrix; // camera space (+Z forward) to clip space
        if (!Matrix4x4.Invert(m, out var inv)) return ProjectionMatrix;
        // The far corner of the frustum on the plane's side; the new far plane must still pass through it.
        var q = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inv);
        float dot = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(dot) < 1e-12f) return ProjectionMatrix;
        var c = clipPlane / dot;
        m.M13 = c.X; m.M23 = c.Y; m.M33 = c.Z; m.M43 = c.W;
        return flip * m;
    }

    /// <summary>A world point in screen pixels (origin bottom-left) and its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        // The projection helpers look down -Z, our cameras down +Z.
        var p = Vector4.Transform(new Vector4(local.X, local.Y, -local.Z, 1), ProjectionMatrix);
        if (MathF.Abs(p.W) < 1e-6f) return new Vector3(0, 0, local.Z);
        float w = GameObject.Host.ScreenWidth * Rect.Width, h = GameObject.Host.ScreenHeight * Rect.Height;
        return new Vector3((p.X / p.W * 0.5f + 0.5f) * w + Rect.X * GameObject.Host.ScreenWidth, (p.Y / p.W * 0.5f + 0.5f) * h + Rect.Y * GameObject.Host.ScreenHeight, local.Z);
    }

    internal override void EngineEnable() => GameObject.Host.Rendering.Cameras.Add(this);
    internal override void EngineDisable() => GameObject.Host.Rendering.Cameras.Remove(this);
}
