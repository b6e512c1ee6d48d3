/*
 * Gives static access to the current host's master volume and pause flag; nothing is stored here,
 * so values follow whichever host is current.
 */
using System.Diagnostics.CodeAnalysis;
using Platform.Core;
using Platform.Maths;

namespace Platform.Audio;

/// <summary>The listener's master volume: the window scales every sound by it.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
public static class AudioListener
{
    /// <summary>
    /// Limited to 0..1 on writing: setting 1.5 stores 1.
    /// </summary>
    public static float volume { get => GameHost.Current.Audio.MasterVolume; set => GameHost.Current.Audio.MasterVolume = Mathf.Clamp01(value); }
    public static bool pause { get => GameHost.Current.Audio.Paused; set => GameHost.Current.Audio.Paused = value; }
}
