/*
 * Holds the state of one sequence; CoroutineScheduler steps the top enumerator of Stack and fills
 * in the wait fields.
 */
using System.Collections;
using Platform.Objects;

namespace Platform.Core;

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, NextFrame, Scaled, Realtime, Fixed, EndOfFrame, Other, Until, While }

    internal readonly Stack<IEnumerator> Stack = new(2);
    internal EngineBehaviour Owner;
    internal WaitKind Kind;
    internal double Until;
    /// <summary>
    /// Frame in which the wait was filed; RunFrame resumes the sequence only in a later one.
    /// </summary>
    internal long AfterFrame;
    internal Coroutine? WaitingOn;
    internal Func<bool>? Condition;
    internal bool queued;

    public bool IsDone { get; internal set; }

    internal Coroutine(EngineBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }
}
