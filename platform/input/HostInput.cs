using Platform.Core;

namespace Platform.Inputs;

/// <summary>The input part of a host, as host.Input; sampled first in each frame.</summary>
public static class HostInput
{
    extension(GameHost host)
    {
        public InputState Input => host.Module<InputState>();
    }
}
