namespace Platform.Core;

/// <summary>An engine part above the core (input, physics, animation, sound, UI, drawing): every host makes one
/// of each registered part and calls it at its moments of the frame.</summary>
/// <remarks>The core knows the parts only through this class, so they depend on the core and never the other way round.</remarks>
public abstract class HostModule
{
    /// <summary>The host this part belongs to; set before the part is first called.</summary>
    public GameHost Host { get; internal set; } = null!;

    /// <summary>Frame step 1: the input of this frame is sampled and routed.</summary>
    protected internal virtual void SampleInput() { }

    /// <summary>Frame step 3, once per fixed step: after the scripts' FixedUpdate, before the sequences waiting for the step.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>Frame step 1, once the scene and its new scripts have started: the pointer, overlays and UI take their input.</summary>
    protected internal virtual void RouteInput() { }

    /// <summary>A frame in which the game is suspended behind a full-screen overlay: only the overlays take input.</summary>
    protected internal virtual void RouteSuspendedInput() { }

    /// <summary>Frame step 6: animation, with the frame's scaled time.</summary>
    protected internal virtual void Animate(float dt) { }

    /// <summary>Frame step 8, before the immediate-mode GUI: drawing begins and the cameras draw.</summary>
    protected internal virtual void BeginDraw() { }

    /// <summary>Frame step 8, after the immediate-mode GUI: the frame is finished and shown.</summary>
    protected internal virtual void EndDraw() { }

    /// <summary>After the frame was shown: what was only for this frame (the sounds started) is dropped.</summary>
    protected internal virtual void FrameShown() { }

    /// <summary>A frame in which the game is suspended behind a full-screen overlay.</summary>
    protected internal virtual void DrawSuspended() { }

    /// <summary>A frame that only built a scene (see GameHost.BuildScenesInOwnFrame): the picture is shown again.</summary>
    protected internal virtual void DrawSceneBuilt() { }

    /// <summary>A scene is about to be built: per-scene settings go back to their defaults.</summary>
    protected internal virtual void SceneStarting() { }

    /// <summary>Sizing ahead: told of every component of the loaded scenes, shown or hidden, then that the walk is over,
    /// so that part can make room for all of them at once (see <see cref="GameHost.ReserveForLoadedScenes"/>).</summary>
    protected internal virtual void ReserveFor(Objects.Component c) { }

    /// <inheritdoc cref="ReserveFor"/>
    protected internal virtual void EndReserve() { }
}
