using Platform.Core;

namespace Platform.Rendering;

/// <summary>Draws what a host holds; the desktop's window and the headless recorder implement it.</summary>
public interface IFrameRenderer
{
    void BeginFrame(GameHost host);

    /// <summary>Draws one camera's view, to the screen or into its target texture.</summary>
    void RenderCamera(GameHost host, Camera camera);

    /// <summary>Draws canvases, the immediate-mode GUI and overlays, plays the frame's sounds and presents.</summary>
    void EndFrame(GameHost host);

    /// <summary>A frame in which the game is suspended behind a full-screen overlay.</summary>
    void RenderSuspended(GameHost host);

    /// <summary>A frame that only built a scene: shows the last picture again (and may get ready to draw the new scene).</summary>
    void RenderSceneBuilt(GameHost host) { }
}
