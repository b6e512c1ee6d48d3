using Platform;

namespace Game;

/// <summary>Shows or hides an object that may be missing (never set, or destroyed with its scene).</summary>
public static class Shown
{
    /// <summary>False when the object is missing, so a chain of steps can stop there instead of throwing.</summary>
    public static bool Set(GameObject? go, bool shown)
    {
        if (!go.Alive()) return false;
        go!.SetActive(shown);
        return true;
    }
}
