using Platform.Core;

namespace Platform.Rendering;

/// <summary>The drawing part of a host as host.Rendering and host.Renderer, and the renderer a host is made with.</summary>
public static class HostRendering
{
    extension(GameHost host)
    {
        public RenderWorld Rendering => host.Module<RenderWorld>();

        public IFrameRenderer Renderer
        {
            get => host.Module<RenderWorld>().Renderer;
            set => host.Module<RenderWorld>().Renderer = value;
        }
    }

    extension(HostOptions options)
    {
        /// <summary>What draws the frames; the headless recorder when not given.</summary>
        public IFrameRenderer? Renderer
        {
            get => options.Part<IFrameRenderer>();
            set => options.SetPart(value);
        }
    }
}
