using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>A map's sky, fog, ambient light and its one directional light, set together so every map sets all of them.</summary>
public sealed record SkyLook(Color Top, Color Horizon, Color Fog, float FogStart, float FogEnd, Color Ambient,
    string LightName, Vector3 LightAngles, Color LightColor, float LightIntensity)
{
    public void Apply()
    {
        var s = GameHost.Current.Rendering.Settings;
        s.SkyTop = Top;
        s.SkyHorizon = Horizon;
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = Fog;
        s.FogStartDistance = FogStart;
        s.FogEndDistance = FogEnd;
        s.AmbientLight = Ambient;
        s.AmbientIntensity = 1f;

        var go = new GameObject(LightName);
        go.Transform.EulerAngles = LightAngles;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = LightColor;
        light.Intensity = LightIntensity;
    }
}
