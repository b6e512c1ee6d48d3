namespace Platform.Dynamics;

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
