using Platform.Core;

namespace Platform.Ui;

/// <summary>A list of handlers called in order when an event fires.</summary>
/// <remarks>A handler added or removed while the event fires takes effect from the next firing.</remarks>
public sealed class UiEvent
{
    private readonly Handlers<Action> handlers = new();

    public void AddListener(Action a) => handlers.Writable().Add(a);
    public void RemoveListener(Action a) => handlers.Writable().Remove(a);
    public void RemoveAllListeners() => handlers.Writable().Clear();
    public int Count => handlers.Count;

    public void Invoke()
    {
        var now = handlers.BeginFiring();
        try
        {
            for (int i = 0; i < now.Count; i++)
            {
                try { now[i](); }
                catch (Exception e) { GameHost.Current.Log.Exception(e, "UI handler"); }
            }
        }
        finally { handlers.EndFiring(); }
    }

    internal UiEvent CopyTo() { var e = new UiEvent(); e.handlers.Writable().AddRange(handlers.All); return e; }
}

public sealed class UiEvent<T>
{
    private readonly Handlers<Action<T>> handlers = new();

    public void AddListener(Action<T> a) => handlers.Writable().Add(a);
    public void RemoveAllListeners() => handlers.Writable().Clear();

    public void Invoke(T value)
    {
        var now = handlers.BeginFiring();
        try
        {
            for (int i = 0; i < now.Count; i++)
            {
                try { now[i](value); }
                catch (Exception e) { GameHost.Current.Log.Exception(e, "UI handler"); }
            }
        }
        finally { handlers.EndFiring(); }
    }
}

/// <summary>An event's handlers, copied at the first change while a firing walks them (and only then), so a firing
/// needs no snapshot of its own.</summary>
internal sealed class Handlers<T>
{
    private List<T> list = new();
    private int firing;
    // Whether a firing still under way walks the list as it is now (after a copy, none does until the next begins).
    private bool walked;

    public int Count => list.Count;
    public IEnumerable<T> All => list;

    public List<T> Writable()
    {
        if (firing > 0 && walked)
        {
            list = new List<T>(list);
            walked = false;
        }
        return list;
    }

    public List<T> BeginFiring()
    {
        firing++;
        walked = true;
        return list;
    }

    public void EndFiring() => firing--;
}
