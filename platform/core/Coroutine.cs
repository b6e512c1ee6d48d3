using System.Collections;
using Platform.Objects;

namespace Platform.Core;

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, NextFrame, Scaled, Realtime, Fixed, EndOfFrame, Other, Until, While }

    // The running routine; the routines it is nested in wait below it (most sequences nest none).
    internal IEnumerator Top;
    internal Stack<IEnumerator>? Below;
    internal EngineBehaviour Owner;
    internal WaitKind Kind;
    internal double Until;
    internal long AfterFrame;
    internal Coroutine? WaitingOn;
    internal Func<bool>? Condition;
    internal bool queued;

    public bool IsDone { get; internal set; }

    // A wait-then-call sequence kept by the scheduler for reuse; no one else holds it.
    internal DelayedCall? Delayed;

    internal void Reuse(EngineBehaviour owner)
    {
        Owner = owner;
        Top = Delayed!;
        Below?.Clear();
        Kind = WaitKind.None;
        Until = 0;
        AfterFrame = 0;
        WaitingOn = null;
        Condition = null;
        IsDone = false;
    }

    internal Coroutine(EngineBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Top = routine;
    }
}

/// <summary>The routine of a wait-then-call sequence: yields its wait once, then makes its call.</summary>
internal sealed class DelayedCall : IEnumerator
{
    private object? wait;
    private Action? then;
    private int step;

    public void Set(object w, Action call) { wait = w; then = call; step = 0; }

    public object? Current => step == 1 ? wait : null;

    public bool MoveNext()
    {
        if (step == 0) { step = 1; return true; }
        step = 2;
        var call = then;
        then = null;
        call?.Invoke();
        return false;
    }

    public void Reset() => step = 0;
}
