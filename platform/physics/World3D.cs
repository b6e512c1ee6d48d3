using System.Numerics;

namespace Platform;

public sealed partial class PhysicsWorld
{
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers { get; set; } = true;

    partial void StepCore(float dt) => World2D.Step(dt);

    internal void AddBody(Rigidbody b) { }
    internal void RemoveBody(Rigidbody b) { }
    internal void AddCollider(Collider c) { }
    internal void RemoveCollider(Collider c) { }
    internal void ColliderChanged(Collider c) { }
    internal void AddJoint(HingeJoint j) { }
    internal void RemoveJoint(HingeJoint j) { }
    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion) { cc.Transform.Position += motion; return CollisionFlags.None; }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q) { hit = default; return false; }
    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q) => Array.Empty<RaycastHit>();
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q) { hit = default; return false; }
    internal Collider[] OverlapSphere(Vector3 p, float r, int layerMask, QueryTriggerInteraction q) => Array.Empty<Collider>();
    internal int OverlapSphere(Vector3 p, float r, Collider[] results, int layerMask, QueryTriggerInteraction q) => 0;
    internal bool CheckSphere(Vector3 p, float r, int layerMask, QueryTriggerInteraction q) => false;
    internal int CollidersInside(Collider trigger, List<Collider> results) { results.Clear(); return 0; }
    internal void IgnoreCollision(Collider a, Collider b, bool ignore) { }
    internal bool GetIgnoreCollision(Collider a, Collider b) => false;
    internal void IgnoreLayerCollision(int a, int b, bool ignore) { }
    internal bool GetIgnoreLayerCollision(int a, int b) => false;
    internal void SyncTransforms() { }
}
