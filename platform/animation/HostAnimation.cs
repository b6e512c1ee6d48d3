using Platform.Core;

namespace Platform.Animations;

/// <summary>The animation part of a host, as host.Animation.</summary>
public static class HostAnimation
{
    extension(GameHost host)
    {
        public AnimationWorld Animation => host.Module<AnimationWorld>();
    }
}
