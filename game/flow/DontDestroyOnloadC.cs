using Platform;

namespace Game.Flow;

/// <summary>A marker that scenes may hold; no behaviour of its own.</summary>
public class DontDestroyOnloadC : Behaviour { }
