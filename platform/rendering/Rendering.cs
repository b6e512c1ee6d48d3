using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Rendering;

/// <summary>An RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    public Color WithAlpha(float a) => this with { A = a };
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}

public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Plane, Quad, Cone }

/// <summary>Shape data: a primitive, or triangles generated in code. Meshes are shared between renderers.</summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; } = "Mesh";
    public PrimitiveType? PrimitiveKind { get; private init; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>Bumped when the geometry changes so a backend re-uploads it.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>Local bounds: unit cube for primitives, the vertices' box otherwise.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (PrimitiveKind != null || Vertices.Length == 0) return (new Vector3(-0.5f), new Vector3(0.5f));
            Vector3 mn = Vertices[0], mx = Vertices[0];
            foreach (var v in Vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
            return (mn, mx);
        }
    }

    public static Mesh Primitive(PrimitiveType type)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(type, out var m)) Primitives[type] = m = new Mesh { PrimitiveKind = type, Name = type.ToString() };
            return m;
        }
    }
}

/// <summary>An image: a size and optional pixels made in code; render textures are drawn into by cameras.</summary>
public class Texture
{
    private static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; } = "Texture";
    public int Width { get; init; }
    public int Height { get; init; }
    public HideFlags HideFlags { get; set; }
}

public sealed class Texture2D : Texture
{
    public Color[] Pixels { get; }
    public int Version { get; private set; }
    public bool PointFilter { get; set; }

    public Texture2D(int width, int height)
    {
        Width = width; Height = height;
        Pixels = new Color[width * height];
    }

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;
    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    public void Apply() => Version++;
}

public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        Width = width; Height = height; Depth = depth;
    }

    public int Depth { get; }
    public bool IsPowerOfTwo { get; set; }
    public bool IsCreated { get; private set; } = true;

    /// <summary>Times a camera has drawn into it (headless runs can check renders on request).</summary>
    public int RenderCount { get; internal set; }
    public void Release() => IsCreated = false;
}

/// <summary>Surface look: a colour, emission, a texture, transparency, and named properties for special shaders.</summary>
public sealed class Material
{
    private static int nextId;
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Texture?> textures = new();
    private readonly HashSet<string> keywords = new();

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Color Emission { get; set; } = Color.Black;
    public Texture? MainTexture { get; set; }
    public bool Transparent { get; set; }
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }
    public string Shader { get; set; } = "Standard";

    /// <summary>Bumped on every change so batches can be rebuilt only when needed.</summary>
    public int Version { get; private set; }

    public Material(string name = "Material") => Name = name;

    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color; Emission = source.Emission; MainTexture = source.MainTexture;
        Transparent = source.Transparent; Unlit = source.Unlit; DoubleSided = source.DoubleSided; Shader = source.Shader;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
    }

    public static Material Colored(Color c, string name = "Material") => new(name) { Color = c };

    public void SetColor(string name, Color c)
    {
        if (name == "_Color") Color = c;
        else if (name == "_EmissionColor") Emission = c;
        else colors[name] = c;
        Version++;
    }

    public Color GetColor(string name) => name switch
    {
        "_Color" => Color,
        "_EmissionColor" => Emission,
        _ => colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    public void SetFloat(string name, float v) { floats[name] = v; Version++; }
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => name is "_Color" or "_EmissionColor" or "_MainTex" || colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public void SetTexture(string name, Texture? t)
    {
        if (name == "_MainTex") MainTexture = t;
        else textures[name] = t;
        Version++;
    }

    public Texture? GetTexture(string name) => name == "_MainTex" ? MainTexture : textures.TryGetValue(name, out var t) ? t : null;
    public void EnableKeyword(string k) { keywords.Add(k); Version++; }
    public void DisableKeyword(string k) { keywords.Remove(k); Version++; }
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
}

/// <summary>Anything drawn in the 3D world.</summary>
public abstract class Renderer : EngineBehaviour
{
    private Material? shared;
    private bool instanced;

    /// <summary>The material shared with other renderers.</summary>
    public Material? SharedMaterial { get => shared; set { shared = value; instanced = false; } }

    /// <summary>This renderer's own material: the first read makes a private copy of the shared one.</summary>
    public Material Material
    {
        get
        {
            if (!instanced)
            {
                shared = shared == null ? new Material() : new Material(shared);
                instanced = true;
            }
            return shared!;
        }
        set { shared = value; instanced = true; }
    }

    public bool CastShadows { get; set; } = true;

    internal bool IsVisibleTo(Camera cam) => Enabled && GameObject.ActiveInHierarchy && (cam.CullingMask & (1 << GameObject.Layer)) != 0;

    internal override void EngineEnable() => GameObject.Host.Rendering.Renderers.Add(this);
    internal override void EngineDisable() => GameObject.Host.Rendering.Renderers.Remove(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        // A copy shares the material until it asks for its own, like the original did before its first read.
        if (instanced && shared != null) { shared = new Material(shared); }
    }
}

/// <summary>Draws a mesh with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}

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

/// <summary>A camera's own sky: drawn instead of the scene's skybox while enabled and given a material.</summary>
public sealed class Skybox : EngineBehaviour
{
    public Material? Material { get; set; }
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : EngineBehaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    internal override void EngineEnable() => GameObject.Host.Rendering.Lights.Add(this);
    internal override void EngineDisable() => GameObject.Host.Rendering.Lights.Remove(this);
}

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide look: fog, ambient light, the sky. Each scene load starts from the defaults.</summary>
/// <remarks>PixelLightCount is the quality setting for per-pixel lights; InvertCulling flips which faces are culled
/// (a mirror's reflected view turns every triangle's winding round).</remarks>
public sealed class RenderSettings
{
    /// <summary>The settings of the current host, as game code reaches them.</summary>
    public static RenderSettings Current => GameHost.Current.Rendering.Settings;

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.6f, 0.7f, 0.8f);
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public float FogDensity { get; set; } = 0.01f;
    public float FogStartDistance { get; set; } = 30f;
    public float FogEndDistance { get; set; } = 300f;
    public Color AmbientLight { get; set; } = new(0.35f, 0.38f, 0.45f);
    public float AmbientIntensity { get; set; } = 1f;
    public Material? Skybox { get; set; }

    /// <summary>The generated sky: top and horizon colours.</summary>
    public Color SkyTop { get; set; } = new(0.25f, 0.45f, 0.85f);
    public Color SkyHorizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public int PixelLightCount { get; set; } = 4;
    public bool InvertCulling { get; set; }

    /// <summary>The sky as drawn: the skybox material's "_SkyTop" and "_SkyHorizon", else the generated sky (its top tinted by the material's colour).</summary>
    public (Color Top, Color Horizon) SkyColors() => SkyColors(Skybox);

    /// <summary>The sky a skybox material gives (a camera's own, or the scene's), over the generated sky.</summary>
    public (Color Top, Color Horizon) SkyColors(Material? skybox)
    {
        Color top = SkyTop, horizon = SkyHorizon;
        if (skybox is { } box)
        {
            top = box.HasProperty("_SkyTop") ? box.GetColor("_SkyTop") : new Color(top.R * box.Color.R, top.G * box.Color.G, top.B * box.Color.B);
            if (box.HasProperty("_SkyHorizon")) horizon = box.GetColor("_SkyHorizon");
        }
        return (top, horizon);
    }

    /// <summary>Takes the light of the scene from the sky, after the skybox changed (AmbientIntensity still scales it): the
    /// skybox material's "_AmbientColor" and "_FogColor" when it has them, else an ambient light worked out from its colours.</summary>
    public void UpdateEnvironment()
    {
        if (Skybox is { } box && box.HasProperty("_FogColor")) FogColor = box.GetColor("_FogColor");
        if (Skybox is { } lit && lit.HasProperty("_AmbientColor")) { AmbientLight = lit.GetColor("_AmbientColor"); return; }
        var (top, horizon) = SkyColors();
        // Light from above counts more than the horizon's, as an open sky lights a street.
        AmbientLight = new Color(top.R * 0.6f + horizon.R * 0.4f, top.G * 0.6f + horizon.G * 0.4f, top.B * 0.6f + horizon.B * 0.4f);
    }

    /// <summary>How strongly the sun lights the scene under this sky: the skybox material's "_SunIntensity", else 1.</summary>
    public float SunIntensity => Skybox is { } box && box.HasProperty("_SunIntensity") ? box.GetFloat("_SunIntensity") : 1f;
}

/// <summary>A screen rectangle; for GUI, pixels from the top-left; for viewports, normalised from the bottom-left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
