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
