using Platform;

namespace Game.Flow;

/// <summary>The one world component a scene's builder made (what the bot and the tests look at), kept with the scene it
/// belongs to, so it is reached through the running scene and never by an object's name.</summary>
public static class SceneWorld<T> where T : Behaviour
{
    private sealed class Slot { public int Scene = -1; public T? World; }

    public static void Set(Scene scene, T world)
    {
        var s = Statics.Of<Slot>();
        s.Scene = scene.Handle;
        s.World = world;
    }

    /// <summary>Lets go of the world when it ends with its scene: held here, it would keep the whole ended scene alive.</summary>
    public static void Forget(T world)
    {
        var s = Statics.Of<Slot>();
        if (s.World != world) return;
        s.Scene = -1;
        s.World = null;
    }

    /// <summary>The running scene's world, or null when the running scene made none.</summary>
    public static T? Current
    {
        get
        {
            var s = Statics.Of<Slot>();
            return s.Scene == SceneManager.GetActiveScene().Handle && s.World.Alive() ? s.World : null;
        }
    }
}
