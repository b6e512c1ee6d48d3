namespace Platform.Rendering;

/// <summary>One camera render as the headless renderer saw it, with the settings in force at that moment.</summary>
public readonly record struct CameraRender(Camera Camera, RenderTexture? Target, int CullingMask, bool InvertCulling, int PixelLightCount);
