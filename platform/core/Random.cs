/*
 * Passes every draw to the current host's generator, so all callers share one sequence and an
 * extra draw anywhere shifts the later ones.
 */
using System.Diagnostics.CodeAnalysis;

namespace Platform.Core;

/// <summary>Random numbers as game code draws them, from the current host's seeded generator.</summary>
public static class Random
{
    /// <summary>
    /// The argument types choose the overload: Range(0, 1) is always 0, while Range(0f, 1f) can
    /// give anything from 0 to 1.
    /// </summary>
    public static int Range(int min, int max) => GameHost.Current.Random.Range(min, max);
    public static float Range(float min, float max) => GameHost.Current.Random.Range(min, max);
    [SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
    public static float value => GameHost.Current.Random.Value;
    [SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
    public static System.Numerics.Vector3 insideUnitSphere => GameHost.Current.Random.InsideUnitSphere;
    public static void InitState(int seed) => GameHost.Current.Random.Reseed(seed);
}
