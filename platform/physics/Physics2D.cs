using System.Numerics;
using Platform.Core;

namespace Platform.Dynamics;

/// <summary>The 2D physics as game code reaches it: gravity and overlap-circle queries. Forwards to the current host.</summary>
/// <remarks>Results come in the order the colliders first joined the world; queries see the colliders as of the last step.</remarks>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static World2D W => GameHost.Current.Physics.World2D;

    public static Vector2 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Whether queries report trigger colliders.</summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>The first collider (in world order) touching the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircleFirst(point, radius, layerMask);

    /// <summary>Every collider touching the circle, in the order they first joined the world.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircleAll(point, radius, layerMask);

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircle(point, radius, results, layerMask);

    /// <summary>Steps the 2D world by hand, for play that goes on while the game's time is held.</summary>
    public static void Simulate(float dt)
    {
        if (float.IsFinite(dt) && dt > 0f) W.Step(dt);
    }

    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) => W.GetIgnoreCollision(a, b);
}
