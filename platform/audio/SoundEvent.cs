namespace Platform.Audio;

/// <summary>What the audio output should do; the window plays it, headless runs record it.</summary>
public readonly record struct SoundEvent(AudioSource Source, AudioClip Clip, float Volume, bool OneShot);
