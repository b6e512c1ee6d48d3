using Platform;

namespace Game;

/// <summary>A game class's process-wide values, kept per host so every app run (and every test) starts fresh.</summary>
/// <example><code>
/// sealed class State { public int Kills; }
/// static State S => Statics.Of&lt;State&gt;();
/// public static int Kills { get => S.Kills; set => S.Kills = value; }
/// </code></example>
public static class Statics
{
    public static T Of<T>() where T : class, new() => GameHost.Current.Globals<T>();
}
