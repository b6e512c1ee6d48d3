using System.Collections;
using Platform.Objects;

namespace Platform.Core;

/// <summary>Runs the timed sequences of one host at the moments of the frame.</summary>
internal sealed class CoroutineScheduler
{
    private readonly GameHost host;
    private readonly List<Coroutine> frameList = new();   // next frame, scaled, real time, other, conditions
    private readonly List<Coroutine> fixedList = new();
    private readonly List<Coroutine> endList = new();
    private readonly List<Coroutine> swap = new();
    private readonly Dictionary<EngineBehaviour, List<Coroutine>> byOwner = new(256, ReferenceEqualityComparer.Instance);
    // An owner's list goes back here when its last sequence ends: a shot fired now and then makes no new list.
    private readonly Stack<List<Coroutine>> freeLists = new();

    public CoroutineScheduler(GameHost host)
    {
        this.host = host;
        // Kept ready with the host: the first presses of a run (shots, powers, switches in flight together) take these.
        for (int i = 0; i < ReadyDelayed; i++)
        {
            freeDelayed.Push(NewDelayed());
            freeLists.Push(new List<Coroutine>(8));
        }
    }

    private const int ReadyDelayed = 32;

    private static Coroutine NewDelayed()
    {
        var d = new DelayedCall();
        return new Coroutine(null!, d) { Delayed = d };
    }

    public int RunningCount { get; private set; }

    public Coroutine Start(EngineBehaviour owner, IEnumerator routine) => Begin(new Coroutine(owner, routine));

    // Wait-then-call sequences that ended; nothing outside the scheduler refers to them.
    private readonly Stack<Coroutine> freeDelayed = new();

    /// <summary>A sequence of one wait (scaled or real time) and one call, as a sequence of those two would run, from kept parts.</summary>
    public void StartDelayed(EngineBehaviour owner, object wait, Action then)
    {
        var c = freeDelayed.Count > 0 ? freeDelayed.Pop() : NewDelayed();
        c.Reuse(owner);
        c.Delayed!.Set(wait, then);
        Recycle(Begin(c));
    }

    // Only once a sequence is in no list and no caller holds it: from the points that step it.
    private void Recycle(Coroutine c)
    {
        if (c.Delayed == null || !c.IsDone || c.Kind != Coroutine.WaitKind.None) return;
        c.Owner = null!;
        freeDelayed.Push(c);
    }

    private Coroutine Begin(Coroutine c)
    {
        var owner = c.Owner;
        if (!owner.GameObject.activeInHierarchy)
        {
            // Like the engine we copy: a hidden object cannot start a sequence.
            host.Log.Warning($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            c.IsDone = true;
            return c;
        }
        if (!byOwner.TryGetValue(owner, out var list))
            byOwner[owner] = list = freeLists.Count > 0 ? freeLists.Pop() : new List<Coroutine>(8);
        list.Add(c);
        RunningCount++;
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c) => Finish(c);

    public void StopAll(EngineBehaviour owner)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        // Each one leaves the list as it ends; from the back, so what is left stays in place.
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) Finish(list[i]);
    }

    private void Finish(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        RunningCount--;
        if (byOwner.TryGetValue(c.Owner, out var list))
        {
            list.Remove(c);
            if (list.Count == 0)
            {
                byOwner.Remove(c.Owner);
                freeLists.Push(list);
            }
        }
    }

    /// <summary>Steps the sequence until its next wait, then files it under that wait.</summary>
    private void Advance(Coroutine c)
    {
        while (true)
        {
            if (c.IsDone) return;
            var top = c.Top;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                host.Log.Exception(e, c.Owner.GetType().Name);
                Finish(c);
                return;
            }
            if (c.IsDone) return; // stopped from inside
            if (!more)
            {
                if (c.Below is not { Count: > 0 } below) { Finish(c); return; }
                c.Top = below.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    File(c, Coroutine.WaitKind.NextFrame, 0);
                    return;
                case WaitForSeconds w:
                    File(c, Coroutine.WaitKind.Scaled, host.Clock.TimeD + w.seconds);
                    return;
                case WaitForSecondsRealtime r:
                    File(c, Coroutine.WaitKind.Realtime, host.Clock.RealtimeD + r.seconds);
                    return;
                case WaitForFixedUpdate:
                    c.Kind = Coroutine.WaitKind.Fixed;
                    fixedList.Add(c);
                    return;
                case WaitForEndOfFrame:
                    c.Kind = Coroutine.WaitKind.EndOfFrame;
                    endList.Add(c);
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.WaitingOn = other;
                    File(c, Coroutine.WaitKind.Other, 0);
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    c.Condition = u.Condition;
                    File(c, Coroutine.WaitKind.Until, 0);
                    return;
                case WaitWhile ww:
                    if (!ww.Condition()) continue;
                    c.Condition = ww.Condition;
                    File(c, Coroutine.WaitKind.While, 0);
                    return;
                case IEnumerator nested:
                    (c.Below ??= new Stack<IEnumerator>(2)).Push(c.Top);
                    c.Top = nested;
                    continue;
                default:
                    File(c, Coroutine.WaitKind.NextFrame, 0);
                    return;
            }
        }
    }

    private void File(Coroutine c, Coroutine.WaitKind kind, double until)
    {
        c.Kind = kind;
        c.Until = until;
        c.AfterFrame = host.Clock.FrameCount;
        frameList.Add(c);
    }

    // A small tolerance so a wait of n frames' worth of time ends on the n-th frame despite rounding.
    private const double Tolerance = 1e-6;

    /// <summary>Resumes the sequences whose wait is over; runs in the frame after Update.</summary>
    public void RunFrame()
    {
        if (frameList.Count == 0) return;
        swap.Clear();
        swap.AddRange(frameList);
        frameList.Clear();
        long frame = host.Clock.FrameCount;
        double now = host.Clock.TimeD, real = host.Clock.RealtimeD;
        for (int i = 0; i < swap.Count; i++)
        {
            var c = swap[i];
            if (c.IsDone) { c.Kind = Coroutine.WaitKind.None; Recycle(c); continue; }
            bool ready = c.AfterFrame < frame && c.Kind switch
            {
                Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.Scaled => now + Tolerance >= c.Until,
                Coroutine.WaitKind.Realtime => real + Tolerance >= c.Until,
                Coroutine.WaitKind.Other => c.WaitingOn!.IsDone,
                Coroutine.WaitKind.Until => c.Condition!(),
                Coroutine.WaitKind.While => !c.Condition!(),
                _ => true,
            };
            if (!ready) { frameList.Add(c); continue; }
            c.Kind = Coroutine.WaitKind.None;
            c.WaitingOn = null;
            c.Condition = null;
            Advance(c);
            Recycle(c);
        }
        swap.Clear();
    }

    public void RunFixed() => Drain(fixedList);
    public void RunEndOfFrame() => Drain(endList);

    private void Drain(List<Coroutine> list)
    {
        if (list.Count == 0) return;
        swap.Clear();
        swap.AddRange(list);
        list.Clear();
        for (int i = 0; i < swap.Count; i++)
        {
            var c = swap[i];
            c.Kind = Coroutine.WaitKind.None;
            if (!c.IsDone) Advance(c);
            Recycle(c);
        }
        swap.Clear();
    }
}
