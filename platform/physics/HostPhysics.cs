using Platform.Core;

namespace Platform.Dynamics;

/// <summary>The physics part of a host, as host.Physics; stepped at each fixed step.</summary>
public static class HostPhysics
{
    extension(GameHost host)
    {
        public PhysicsWorld Physics => host.Module<PhysicsWorld>();
    }
}
