using Platform.Core;

namespace Platform.Rendering;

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
