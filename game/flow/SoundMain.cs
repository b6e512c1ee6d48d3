using Platform;

namespace Game.Flow;

/// <summary>Starts a music or ambience source when its scene starts.</summary>
public class SoundMain : Behaviour
{
    public AudioSource? BG_sounds;

    protected override void Start() => BG_sounds?.Play();
}
