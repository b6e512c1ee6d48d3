using System.Numerics;
using Platform.Core;
using Platform.Objects;

namespace Platform.Rendering;

/// <summary>What the host holds for drawing, registered as components wake and sleep, and the frame's draw.</summary>
public sealed class RenderWorld : HostModule
{
    private readonly GameHost host;
    private readonly List<Camera> sortedCameras = new();

    internal RenderWorld(GameHost host)
    {
        this.host = host;
        Renderer = host.Options.Part<IFrameRenderer>() ?? new HeadlessRenderer();
    }

    /// <summary>Draws what the host holds: the window's renderer, or the headless recorder.</summary>
    public IFrameRenderer Renderer { get; set; }

    public HashSet<Camera> Cameras { get; } = new();
    /// <summary>Every enabled renderer; joins and leaves through <see cref="AddRenderer"/> and <see cref="RemoveRenderer"/>.</summary>
    public HashSet<Renderer> Renderers { get; } = new();

    /// <summary>Changes whenever a renderer joins or leaves <see cref="Renderers"/>: while it stays, a frame renderer may
    /// walk its own list of them instead of the set and its lookups.</summary>
    public int RenderersVersion { get; private set; }

    internal void AddRenderer(Renderer r) { if (Renderers.Add(r)) RenderersVersion++; }

    internal void RemoveRenderer(Renderer r) { if (Renderers.Remove(r)) RenderersVersion++; }
    public HashSet<Light> Lights { get; } = new();
    public HashSet<ParticleSystem> Particles { get; } = new();
    public RenderSettings Settings { get; private set; } = new();

    /// <summary>Overlays drawn above everything (the ad networks'); each draws itself through the window's overlay API.</summary>
    public List<IOverlay> Overlays { get; } = new();

    /// <summary>Meshes a coming scene will show: a renderer with a GPU uploads them while earlier screens show, a few a
    /// frame, and keeps them while they are listed, so the scene's first frame does not upload them all at once.</summary>
    public IReadOnlyList<Mesh> MeshesAhead { get; set; } = Array.Empty<Mesh>();

    /// <summary>Objects a coming scene will show at rest: a renderer that merges resting objects may merge these ahead,
    /// and hand the merged copy to the scene's objects that match them exactly from its first frame.</summary>
    public IReadOnlyList<RestingPiece> RestingAhead { get; set; } = Array.Empty<RestingPiece>();

    protected internal override void SceneStarting() => Settings = new RenderSettings();

    private int reserveRenderers, reserveLights, reserveParticles, reserveCameras;

    protected internal override void ReserveFor(Component c)
    {
        switch (c)
        {
            case global::Platform.Rendering.Renderer: reserveRenderers++; break;
            case Light: reserveLights++; break;
            case ParticleSystem: reserveParticles++; break;
            case Camera: reserveCameras++; break;
        }
    }

    protected internal override void EndReserve()
    {
        Renderers.EnsureCapacity(reserveRenderers);
        Lights.EnsureCapacity(reserveLights);
        Particles.EnsureCapacity(reserveParticles);
        particlePass.EnsureCapacity(reserveParticles);
        Cameras.EnsureCapacity(reserveCameras);
        sortedCameras.EnsureCapacity(reserveCameras);
        reserveRenderers = reserveLights = reserveParticles = reserveCameras = 0;
    }

    public IReadOnlyList<Camera> CamerasInDepthOrder()
    {
        sortedCameras.Clear();
        foreach (var c in Cameras) if (c.IsActiveAndEnabled) sortedCameras.Add(c);
        sortedCameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.GameObject.Name.CompareTo(b.GameObject.Name));
        return sortedCameras;
    }

    // Reused snapshot: a tick may enable or disable systems, which changes the set under the loop.
    private readonly List<ParticleSystem> particlePass = new();

    protected internal override void Animate(float dt)
    {
        if (Particles.Count == 0) return;
        particlePass.Clear();
        particlePass.AddRange(Particles); // a collection: copied without an enumerator
        foreach (var p in particlePass) if (p.IsActiveAndEnabled) p.Simulate(dt);
        particlePass.Clear();
    }

    protected internal override void BeginDraw()
    {
        Renderer.BeginFrame(host);
        var cameras = CamerasInDepthOrder();
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture != null && cam.RenderOnlyOnRequest) continue;
            RenderCamera(cam);
        }
    }

    protected internal override void EndDraw() => Renderer.EndFrame(host);

    protected internal override void DrawSuspended() => Renderer.RenderSuspended(host);

    protected internal override void DrawSceneBuilt() => Renderer.RenderSceneBuilt(host);

    /// <summary>Renders one camera: the objects' pre-render callbacks, then the draw. Also used for renders on request.</summary>
    internal void RenderCamera(Camera cam)
    {
        var previous = Camera.Current;
        Camera.Current = cam;
        try
        {
            var list = host.Objects.WillRender;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list.Items[i];
                if (b == null || !b.started) continue;
                var r = b.GameObject.GetComponent<Renderer>();
                if (r == null || !r.IsVisibleTo(cam) || !ViewVolume.Sees(cam, r)) continue;
                // Such a camera draws the other layers from its picture of the static world: a reflection made for it would
                // be drawn and never shown. Until that picture is ready (its first frames) they are drawn live, but from
                // straight above, where an upright mirror is seen edge on: nothing it shows there needs the call either.
                if (cam.StaticFromPicture && (cam.LiveLayers & (1 << r.GameObject.Layer)) == 0) continue;
                try { b.OnWillRenderObject(); }
                catch (Exception e) { host.Log.Exception(e, $"{b.GetType().Name}.OnWillRenderObject"); }
            }
            Renderer.RenderCamera(host, cam);
        }
        finally { Camera.Current = previous; }
    }

    /// <summary>Whether a screen point lies on a shown overlay (an ad), which takes the pointer from the game.</summary>
    public bool UnderOverlay(Vector2 p, int width, int height)
    {
        for (int i = 0; i < Overlays.Count; i++)
            if (Overlays[i].Visible && Overlays[i].Covers(p, width, height)) return true;
        return false;
    }
}
