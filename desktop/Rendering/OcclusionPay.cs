namespace Desktop.Rendering;

/// <summary>Whether one view's occlusion map is worth its cost, judged from what it hid the last time it was drawn.</summary>
/// <remarks>The map and its tests cost the main thread about half a millisecond a frame in a wide field of boxes, where it
/// hides next to nothing; in the streets it hides a third of the city. A view whose map hid too little goes without it for
/// a few frames, then draws it again to see; the wait doubles while it keeps hiding too little. Going without draws more
/// of what lies behind, never less, so the picture is the same (but for the sky's rounding at tile edges).</remarks>
internal sealed class OcclusionPay
{
    /// <summary>The map pays when it hides at least this share of the view's static and moving triangles, or of the
    /// view's tiles from the sky.</summary>
    public const float MinShare = 0.02f;

    /// <summary>Frames without the map after the first measure that hid too little, and at most.</summary>
    public const int FirstWait = 8, LongestWait = 32;

    private int wait, skip;
    private long city = long.MinValue;

    /// <summary>Whether this frame of the view draws the map. <paramref name="cityStamp"/> changes whenever the resting
    /// city does (a new scene): what the map hid in the old one says nothing of the new one.</summary>
    public bool Use(long cityStamp)
    {
        if (cityStamp != city) { city = cityStamp; wait = skip = 0; }
        if (skip == 0) return true;
        skip--;
        return false;
    }

    /// <summary>What this frame's map hid: triangles left out of those the view had in sight, and the sky's tiles it
    /// skipped of all the view's tiles.</summary>
    public void Measured(long hiddenTriangles, long triangles, long skyTilesSkipped, long tiles)
    {
        bool pays = hiddenTriangles >= MinShare * triangles && hiddenTriangles > 0
            || skyTilesSkipped >= MinShare * tiles && skyTilesSkipped > 0;
        if (pays) { wait = 0; return; }
        wait = wait == 0 ? FirstWait : Math.Min(LongestWait, wait * 2);
        skip = wait;
    }
}
