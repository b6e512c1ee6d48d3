namespace Platform.Objects;

/// <summary>A component on a pooled copy that keeps state of its own for one life (a lifetime, hit points, a list of
/// what it hit). The pool resets the engine's part of a copy; the component puts back the rest.</summary>
public interface IPooled
{
    /// <summary>Before a copy that was used and returned is shown again (not before its first use, which starts as a
    /// fresh copy): put per-life state back to how a fresh copy of the template has it. The object is still hidden;
    /// Awake does not run again, OnEnable and Start do.</summary>
    void OnReuse();

    /// <summary>After the copy went back to its pool, hidden.</summary>
    void OnReturned() { }
}
