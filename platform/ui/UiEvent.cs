using Platform.Core;

namespace Platform.Ui;

/// <summary>A list of handlers called in order when an event fires.</summary>
/// <remarks>A handler added or removed while the event fires takes effect from the next firing.</remarks>
public sealed class UiEvent
{
    // Copied on write while firing, so firing itself needs no snapshot.
    private List<Action> handlers = new();
    private int firing;

    public void AddListener(Action a) => Writable().Add(a);
    public void RemoveListener(Action a) => Writable().Remove(a);
    public void RemoveAllListeners() => Writable().Clear();
    public int Count => handlers.Count;

    private List<Action> Writable()
    {
        if (firing > 0) handlers = new List<Action>(handlers);
        return handlers;
    }

    public void Invoke()
    {
        var now = handlers;
        firing++;
        try
        {
            for (int i = 0; i < now.Count; i++)
            {
                try { now[i](); }
                catch (Exception e) { GameHost.Current.Log.Exception(e, "UI handler"); }
            }
        }
        finally { firing--; }
    }

    internal UiEvent CopyTo() { var e = new UiEvent(); e.handlers.AddRange(handlers); return e; }
}

public sealed class UiEvent<T>
{
    private List<Action<T>> handlers = new();
    private int firing;

    public void AddListener(Action<T> a) => Writable().Add(a);
    public void RemoveAllListeners() => Writable().Clear();

    private List<Action<T>> Writable()
    {
        if (firing > 0) handlers = new List<Action<T>>(handlers);
        return handlers;
    }

    public void Invoke(T value)
    {
        var now = handlers;
        firing++;
        try
        {
            for (int i = 0; i < now.Count; i++)
            {
                try { now[i](value); }
                catch (Exception e) { GameHost.Current.Log.Exception(e, "UI handler"); }
            }
        }
        finally { firing--; }
    }
}
