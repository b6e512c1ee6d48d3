using Platform;

namespace Game.Hero;

/// <summary>Chain steps share these: a missing object ends the chain, a shown object is shown as a whole.</summary>
internal static class Chain
{
    public static bool Play(GameObject? go, string state)
    {
        if (!go.Alive()) return false;
        // A missing animator or state plays nothing; the chain goes on.
        go!.GetComponent<Animator>()?.Play(state);
        return true;
    }

    /// <summary>Stops what a chain has pending: its delayed calls and its timed sequences.</summary>
    public static void Halt(Behaviour b)
    {
        b.CancelInvoke();
        b.StopAllCoroutines();
    }
}
