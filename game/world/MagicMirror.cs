using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>A flat mirror: before a camera draws it, the scene is drawn from that camera's mirror image into a square texture
/// that the mirror's material shows under "_ReflectionTex". Each camera that sees the mirror gets its own hidden camera.</summary>
public class MagicMirror : Behaviour
{
    private sealed class Shared { public bool s_InsideRendering; public int NextPhase; }

    /// <summary>A reflection is being drawn right now; shared by every mirror, so mirrors never draw each other or recurse.</summary>
    public static bool s_InsideRendering
    {
        get => Statics.Of<Shared>().s_InsideRendering;
        private set => Statics.Of<Shared>().s_InsideRendering = value;
    }

    /// <summary>Layer 4 never shows in a reflection: the mirrors' own surfaces sit there.</summary>
    public const int NeverReflectedLayer = 4;

    public bool m_DisablePixelLights = true;

    /// <summary>Texels across the viewer's view in the reflection; the texture has a rim of <see cref="Rim"/> more on each side.</summary>
    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.07f;
    public int m_ReflectLayers = -1;

    /// <summary>The reflection is drawn again every this many frames (1: every frame). In between the mirror shows the last
    /// one, which the window maps through the view it was drawn for, so it stays on the glass while the viewer turns.</summary>
    public int m_RedrawEveryFrames = 1;

    // The last reflection drawn: for which camera, in which frame, and whether the whole mirror was on screen then (a part
    // off screen is missing from it). Mirrors take turns, so two on screen are not both drawn in one frame.
    private Camera? m_LastViewer;
    private int m_LastFrame = -1;
    private bool m_LastWhole;
    private Matrix4x4 m_LastView, m_LastPlace;
    private int m_Phase = -1;

    private readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    private RenderTexture? m_ReflectionTexture;
    private int m_OldReflectionTextureSize;

    /// <summary>The shared reflection texture, once made.</summary>
    public RenderTexture? ReflectionTexture => m_ReflectionTexture;

    /// <summary>The hidden camera that draws the reflection for a camera, once that camera has seen the mirror.</summary>
    public Camera? ReflectionCameraFor(Camera cam) => m_ReflectionCameras.TryGetValue(cam, out var c) && c.Alive() ? c : null;

    public int ReflectionCameraCount => m_ReflectionCameras.Count;

    protected override void OnWillRenderObject()
    {
        var rend = GetComponent<Renderer>();
        if (!Enabled || rend == null || !rend.Enabled || rend.SharedMaterial == null) return;
        var cam = Camera.Current;
        if (cam == null) return;
        if (s_InsideRendering) return;
        if (CanShowLast(cam, rend)) return;
        s_InsideRendering = true;
        try { RenderReflection(cam, rend); }
        finally { s_InsideRendering = false; }
    }

    private void RenderReflection(Camera cam, Renderer rend)
    {
        var reflectionCamera = CreateMirrorObjects(cam);
        var pos = Transform.Position;
        var normal = Transform.Up;

        var settings = RenderSettings.Current;
        int oldPixelLightCount = settings.PixelLightCount;
        if (m_DisablePixelLights) settings.PixelLightCount = 0;
        try
        {
            UpdateCameraModes(cam, reflectionCamera);

            float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
            var reflection = ReflectionMatrix(new Vector4(normal, d));
            var oldpos = cam.Transform.Position;
            var newpos = Vector3.Transform(oldpos, reflection);
            // First the reflection, then the viewer's view (row vectors).
            reflectionCamera.WorldToCameraMatrix = reflection * cam.WorldToCameraMatrix;

            var clipPlane = CameraSpacePlane(reflectionCamera, pos, normal, 1f);
            var toTexture = ViewToTexture();
            reflectionCamera.ProjectionMatrix = cam.CalculateObliqueMatrix(clipPlane) * toTexture;
            reflectionCamera.CullingMask = m_ReflectLayers & ~(1 << NeverReflectedLayer);
            reflectionCamera.TargetTexture = m_ReflectionTexture;
            // Only the mirror's part of the viewer's view (and of the rim round it) is ever looked up, so only that part needs drawing.
            float rim = Rim / (float)m_TextureSize;
            reflectionCamera.UsedRect = ViewVolume.ScreenRect(cam, rend, rim) is { } seen
                ? new Rect((seen.X + rim) / (1f + 2f * rim), (seen.Y + rim) / (1f + 2f * rim), seen.Width / (1f + 2f * rim), seen.Height / (1f + 2f * rim))
                : null;
            m_LastViewer = cam;
            m_LastFrame = Time.frameCount;
            m_LastWhole = reflectionCamera.UsedRect is { } used && used.X > 0f && used.Y > 0f && used.XMax < 1f && used.YMax < 1f;
            m_LastView = ToClip(cam);
            m_LastPlace = Transform.LocalToWorldMatrix;
            m_ReflectionTexture!.SeenThrough = m_LastView * toTexture;

            settings.InvertCulling = true;
            try
            {
                reflectionCamera.Transform.Position = newpos;
                var euler = cam.Transform.EulerAngles;
                reflectionCamera.Transform.EulerAngles = new Vector3(0f, euler.Y, euler.Z);
                reflectionCamera.Render();
                reflectionCamera.Transform.Position = oldpos;
            }
            finally { settings.InvertCulling = false; }

            var mat = rend.SharedMaterial!;
            if (mat.HasProperty("_ReflectionTex") && !ReferenceEquals(mat.GetTexture("_ReflectionTex"), m_ReflectionTexture))
                mat.SetTexture("_ReflectionTex", m_ReflectionTexture);
        }
        finally
        {
            if (m_DisablePixelLights) settings.PixelLightCount = oldPixelLightCount;
        }
    }

    private bool CanShowLast(Camera cam, Renderer rend)
    {
        int every = m_RedrawEveryFrames;
        if (every <= 1 || m_ReflectionTexture == null || m_OldReflectionTextureSize != m_TextureSize) return false;
        // A mirror moved since reflects another view.
        if (!ReferenceEquals(m_LastViewer, cam) || Transform.LocalToWorldMatrix != m_LastPlace) return false;
        int frame = Time.frameCount;
        bool Due() => frame - m_LastFrame < every && (frame + m_Phase) % every != 0;
        // Its turn to draw needs nothing measured; the phase is only given out once the rest lets the last picture show.
        if (m_Phase >= 0 && !Due()) return false;
        // Reaching past the rim, the last picture lacks what the viewer has turned or moved to since: shown only while
        // that is still inside the rim (less the texels the filtering reads beyond a drawn edge).
        if (!m_LastWhole && !(rend is MeshRenderer { Mesh: { } mesh } && ScreenShift(mesh.Bounds, m_LastView, ToClip(cam)) <= 2f * (Rim - 2) / m_TextureSize)) return false;
        if (m_Phase >= 0) return true;
        m_Phase = Statics.Of<Shared>().NextPhase++;
        return Due();
    }

    /// <summary>Texels of the reflection texture beyond each edge of the viewer's view: a sixteenth of those across it.</summary>
    public int Rim => m_TextureSize / 16;

    /// <summary>The viewer's clip space to the texture's: the view drawn inside the rim, at the same texels to the view
    /// as without one, so the texels inside fall where they would.</summary>
    private Matrix4x4 ViewToTexture()
    {
        float s = m_TextureSize / (float)(m_TextureSize + 2 * Rim);
        return Matrix4x4.CreateScale(s, s, 1f);
    }

    private static Matrix4x4 ToClip(Camera cam) => cam.WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1) * cam.ProjectionMatrix;

    /// <summary>The most any corner of the mirror's box moved on screen between two views, in the view's normalised device
    /// units (2 across); infinite when one is behind either.</summary>
    private float ScreenShift((Vector3 Min, Vector3 Max) box, Matrix4x4 before, Matrix4x4 now)
    {
        var toWorld = Transform.LocalToWorldMatrix;
        float most = 0f;
        for (int i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(new Vector3((i & 1) != 0 ? box.Max.X : box.Min.X, (i & 2) != 0 ? box.Max.Y : box.Min.Y, (i & 4) != 0 ? box.Max.Z : box.Min.Z), toWorld);
            var a = Vector4.Transform(new Vector4(c, 1f), before);
            var b = Vector4.Transform(new Vector4(c, 1f), now);
            if (a.W <= 1e-5f || b.W <= 1e-5f) return float.PositiveInfinity;
            float dx = b.X / b.W - a.X / a.W, dy = b.Y / b.W - a.Y / a.W;
            most = MathF.Max(most, MathF.Max(MathF.Abs(dx), MathF.Abs(dy)));
        }
        return most;
    }

    protected override void OnDisable()
    {
        m_LastViewer = null;
        if (m_ReflectionTexture != null)
        {
            m_ReflectionTexture.Release();
            m_ReflectionTexture = null;
        }
        foreach (var kv in m_ReflectionCameras)
            if (kv.Value.Alive()) EngineObject.DestroyImmediate(kv.Value.GameObject);
        m_ReflectionCameras.Clear();
    }

    private static void UpdateCameraModes(Camera src, Camera? dest)
    {
        if (dest == null) return;
        dest.ClearFlags = src.ClearFlags;
        dest.BackgroundColor = src.BackgroundColor;
        if (src.ClearFlags == CameraClearFlags.Skybox)
        {
            var sky = src.GetComponent<Skybox>();
            var mysky = dest.GetComponent<Skybox>();
            if (mysky != null)
            {
                if (sky == null || !sky.Enabled || sky.Material == null) mysky.Enabled = false;
                else
                {
                    mysky.Enabled = true;
                    mysky.Material = sky.Material;
                }
            }
        }
        dest.FarClipPlane = src.FarClipPlane;
        dest.NearClipPlane = src.NearClipPlane;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        dest.Aspect = src.Aspect;
        dest.OrthographicSize = src.OrthographicSize;
    }

    private Camera CreateMirrorObjects(Camera currentCamera)
    {
        if (m_ReflectionTexture == null || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Release();
            int side = m_TextureSize + 2 * Rim;
            m_ReflectionTexture = new RenderTexture(side, side, 16)
            {
                Name = "__MirrorReflection" + GetInstanceID(),
                IsPowerOfTwo = System.Numerics.BitOperations.IsPow2(side),
                HideFlags = HideFlags.DontSave,
            };
            m_OldReflectionTextureSize = m_TextureSize;
        }

        if (m_ReflectionCameras.TryGetValue(currentCamera, out var existing) && existing.Alive()) return existing;
        var go = new GameObject("Mirror Refl Camera id" + GetInstanceID() + " for " + currentCamera.GetInstanceID());
        var reflectionCamera = go.AddComponent<Camera>();
        go.AddComponent<Skybox>();
        reflectionCamera.Enabled = false;
        go.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        go.AddComponent<FlareLayer>();
        go.HideFlags = HideFlags.HideAndDontSave;
        m_ReflectionCameras[currentCamera] = reflectionCamera;
        return reflectionCamera;
    }

    /// <summary>The plane through pos with this normal, moved out by the clip offset, in the camera's space (+Z forward).</summary>
    private Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * m_ClipPlaneOffset;
        var m = cam.WorldToCameraMatrix;
        var cpos = Vector3.Transform(offsetPos, m);
        var cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, m)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>The reflection across the plane (a, b, c, d) with a unit normal, for row vectors.</summary>
    public static Matrix4x4 ReflectionMatrix(Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        return new Matrix4x4(
            1f - 2f * a * a, -2f * a * b, -2f * a * c, 0f,
            -2f * b * a, 1f - 2f * b * b, -2f * b * c, 0f,
            -2f * c * a, -2f * c * b, 1f - 2f * c * c, 0f,
            -2f * d * a, -2f * d * b, -2f * d * c, 1f);
    }
}
