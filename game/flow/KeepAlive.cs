using Platform;

namespace Game.Flow;

internal static class KeepAlive
{
    /// <summary>Two or more active objects with this tag: this one goes.</summary>
    public static bool RemoveIfDuplicate(Behaviour b)
    {
        if (GameObject.FindGameObjectsWithTag(b.GameObject.Tag).Length < 2) return false;
        EngineObject.Destroy(b.GameObject);
        return true;
    }
}
