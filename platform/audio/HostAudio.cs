using Platform.Core;

namespace Platform.Audio;

/// <summary>The sound part of a host, as host.Audio.</summary>
public static class HostAudio
{
    extension(GameHost host)
    {
        public AudioWorld Audio => host.Module<AudioWorld>();
    }
}
