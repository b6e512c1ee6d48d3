/*
 * Reads and sets the current host's clock. During a physics step deltaTime and time switch to the
 * fixed-step values, so the same script code works in both kinds of update; the other members do
 * not switch.
 */
using System.Diagnostics.CodeAnalysis;

namespace Platform.Core;

/// <summary>Frame time as game code reads it.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
public static class Time
{
    private static Clock C => GameHost.Current.Clock;

    /// <summary>Scaled seconds of this frame; inside a physics step, the step.</summary>
    public static float deltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    /// <summary>
    /// The clock counts in double and is narrowed to float only here, so long runs lose precision
    /// in the result, not in the count.
    /// </summary>
    public static float time => C.InFixedStep ? (float)C.FixedTimeD : (float)C.TimeD;
    public static float unscaledTime => (float)C.RealtimeD;
    public static float realtimeSinceStartup => (float)C.RealtimeD;
    public static float fixedTime => (float)C.FixedTimeD;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int frameCount => (int)C.FrameCount;
}
