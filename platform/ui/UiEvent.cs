/*
 * Calls handlers in the order they were added; one that throws is logged and the rest still run.
 */
using Platform.Core;

namespace Platform.Ui;

/// <summary>A list of handlers called in order when an event fires.</summary>
public sealed class UiEvent
{
    private readonly List<Action> handlers = new();
    public void AddListener(Action a) => handlers.Add(a);
    /// <summary>
    /// Drops one entry only: a handler added twice still runs once.
    /// </summary>
    public void RemoveListener(Action a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public int Count => handlers.Count;

    public void Invoke()
    {
        // Loops over a copy, so handlers may add or remove listeners; changes count from the next
        // Invoke.
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { GameHost.Current.Log.Exception(e, "UI handler"); }
        }
    }

    /// <summary>
    /// Button.OnCopied uses this so a copied button gets its own list.
    /// </summary>
    internal UiEvent CopyTo() { var e = new UiEvent(); e.handlers.AddRange(handlers); return e; }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> handlers = new();
    public void AddListener(Action<T> a) => handlers.Add(a);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception e) { GameHost.Current.Log.Exception(e, "UI handler"); }
        }
    }
}
