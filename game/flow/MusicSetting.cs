using Platform;

namespace Game.Flow;

/// <summary>Keeps a music source on the music volume and switched off while the player's music setting is muted.</summary>
public sealed class MusicSetting : Behaviour
{
    private AudioSource? source;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source != null) source.Channel = AudioChannel.Music;
        PlayerSettings.Current.Changed += Follow;
        Follow();
    }

    protected override void OnDestroy() => PlayerSettings.Current.Changed -= Follow;

    private void Follow()
    {
        if (source == null || source.IsDestroyed) return;
        bool on = !PlayerSettings.Current.On(PlayerSettings.MusicMuted);
        if (source.Enabled != on) source.Enabled = on;
    }
}
