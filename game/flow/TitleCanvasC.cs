using Platform;

namespace Game.Flow;

/// <summary>A marker for a title canvas; no behaviour of its own.</summary>
public class TitleCanvasC : Behaviour { }
