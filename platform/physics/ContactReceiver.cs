namespace Platform.Dynamics;

/// <summary>The contact calls a component takes; physics skips the others.</summary>
[Flags]
public enum ContactCalls
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    TriggerEnter2D = 16,
    TriggerExit2D = 32,
}

/// <summary>A component that hears of its object's contacts; physics calls it after each step. Scripts implement it.</summary>
public interface IContactReceiver
{
    ContactCalls ContactCalls { get; }
    void TriggerEnter(Collider other);
    void TriggerStay(Collider other);
    void TriggerExit(Collider other);
    void CollisionEnter(Collision collision);
    void TriggerEnter2D(Collider2D other);
    void TriggerExit2D(Collider2D other);
}
