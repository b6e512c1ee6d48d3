using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Platform.Animations;
using Platform.Audio;
using Platform.Core;
using Platform.Dynamics;
using Platform.Inputs;
using Platform.Rendering;
using Platform.Ui;

namespace Platform;

/// <summary>The engine parts above the core that every host makes, in the order the frame calls them.</summary>
/// <remarks>The one place that names every layer: the core knows the parts only as HostModule.</remarks>
internal static class EngineParts
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine adds its own parts to the host registry when it loads; nothing outside it runs here.")]
    internal static void Register()
    {
        HostModules.Register(static _ => new InputState());
        HostModules.Register(static h => new PhysicsWorld(h));
        // Animation before drawing, whose particles simulate after the animations.
        HostModules.Register(static _ => new AnimationWorld());
        HostModules.Register(static _ => new AudioWorld());
        // The UI before drawing, so the immediate-mode GUI starts its frame before the cameras draw.
        HostModules.Register(static h => new UiWorld(h));
        HostModules.Register(static h => new RenderWorld(h));
    }
}
