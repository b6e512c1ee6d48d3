using Platform.Audio;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>Records what would be drawn; the renderer of tests and headless runs.</summary>
public sealed class HeadlessRenderer : IFrameRenderer
{
    public int Frames { get; private set; }
    public int SuspendedFrames { get; private set; }
    public List<string> CamerasThisFrame { get; } = new();

    /// <summary>Every camera render of this frame in order, renders on request (a mirror's) included.</summary>
    public List<CameraRender> RendersThisFrame { get; } = new();

    /// <summary>Renderers each camera of this frame would draw, added up. Counted when asked: a walk over every
    /// renderer per camera was the costliest part of a headless frame, and runs seldom read it. Objects shown or hidden since
    /// the camera rendered count as they are now.</summary>
    public int RenderersDrawnThisFrame
    {
        get
        {
            if (host == null) return 0;
            int n = 0;
            foreach (var render in RendersThisFrame)
                foreach (var r in host.Rendering.Renderers)
                    if (r.Enabled && r.GameObject.ActiveInHierarchy && (render.CullingMask & (1 << r.GameObject.Layer)) != 0) n++;
            return n;
        }
    }

    private GameHost? host;
    public Dictionary<string, int> SoundsPlayed { get; } = new();

    public void BeginFrame(GameHost host)
    {
        Frames++;
        CamerasThisFrame.Clear();
        RendersThisFrame.Clear();
        this.host = host;
    }

    public void RenderCamera(GameHost host, Camera camera)
    {
        CamerasThisFrame.Add(camera.GameObject.Name);
        var settings = host.Rendering.Settings;
        RendersThisFrame.Add(new CameraRender(camera, camera.TargetTexture, camera.CullingMask, settings.InvertCulling, settings.PixelLightCount));
        if (camera.TargetTexture != null) camera.TargetTexture.RenderCount++;
    }

    public void EndFrame(GameHost host)
    {
        foreach (var s in host.Audio.Sounds) SoundsPlayed[s.Clip.Name] = SoundsPlayed.GetValueOrDefault(s.Clip.Name) + 1;
    }

    public void RenderSuspended(GameHost host) => SuspendedFrames++;
}
