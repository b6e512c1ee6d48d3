using Platform.Dynamics;
using Platform.Objects;

namespace Platform.Scripts;

/// <summary>A script: a component of the game's own with the frame callbacks and the contact callbacks physics raises.</summary>
/// <remarks>Override only the callbacks you use; physics calls only the contact callbacks a type overrides.</remarks>
public abstract class Behaviour : EngineBehaviour, IContactReceiver
{
    private static readonly Dictionary<Type, ContactCalls> Overridden = new();
    private static readonly object Gate = new();
    // Known from the start: looked up at the first contact, a type's first would read its methods in a fight.
    private readonly ContactCalls calls;

    protected Behaviour() => calls = CallsOf(GetType());

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    ContactCalls IContactReceiver.ContactCalls => calls;
    void IContactReceiver.TriggerEnter(Collider other) => OnTriggerEnter(other);
    void IContactReceiver.TriggerStay(Collider other) => OnTriggerStay(other);
    void IContactReceiver.TriggerExit(Collider other) => OnTriggerExit(other);
    void IContactReceiver.CollisionEnter(Collision collision) => OnCollisionEnter(collision);
    void IContactReceiver.TriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    void IContactReceiver.TriggerExit2D(Collider2D other) => OnTriggerExit2D(other);

    private static ContactCalls CallsOf(Type t)
    {
        lock (Gate)
        {
            if (Overridden.TryGetValue(t, out var known)) return known;
            var calls = ContactCalls.None;
            // A type overriding just OnTriggerEnter and OnCollisionEnter ends with TriggerEnter |
            // CollisionEnter. A new callback needs its own line here, or its bit stays clear.
            if (Overrides(nameof(OnTriggerEnter))) calls |= ContactCalls.TriggerEnter;
            if (Overrides(nameof(OnTriggerStay))) calls |= ContactCalls.TriggerStay;
            if (Overrides(nameof(OnTriggerExit))) calls |= ContactCalls.TriggerExit;
            if (Overrides(nameof(OnCollisionEnter))) calls |= ContactCalls.CollisionEnter;
            if (Overrides(nameof(OnTriggerEnter2D))) calls |= ContactCalls.TriggerEnter2D;
            if (Overrides(nameof(OnTriggerExit2D))) calls |= ContactCalls.TriggerExit2D;
            return Overridden[t] = calls;
        }

        bool Overrides(string name) => CallbackSet.Overrides(t, name, typeof(Behaviour));
    }
}
