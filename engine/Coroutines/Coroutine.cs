/*
 * Holds the state of one running routine: a stack of nested enumerators plus what it is waiting
 * for. CoroutineScheduler steps the top enumerator and sets the wait fields; Finish ends the
 * routine once and detaches it from its owner.
 */
using System.Collections;

namespace NorvexVR.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it finishes.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal IEnumerator[] stack = new IEnumerator[4];
    internal int depth;
    internal WaitKind wait;
    internal int yieldFrame;
    internal double resumeTime;
    internal object? waitOn;
    internal bool queued;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        stack[0] = root;
        depth = 1;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Root { get; }
    internal string? MethodName { get; set; }

    /// <summary>Finished, stopped, or ended by an error.</summary>
    public bool isDone { get; private set; }

    internal void Stop() => Finish();

    internal void Finish()
    {
        // A routine may be finished again after it was stopped, so later calls do nothing. The
        // scheduler's lists are not touched here; their passes drop finished routines.
        if (isDone) return;
        isDone = true;
        Array.Clear(stack, 0, depth);
        depth = 0;
        waitOn = null;
        Owner.coroutines?.Remove(this);
    }

    internal void Push(IEnumerator e)
    {
        if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
        stack[depth++] = e;
    }

    internal enum WaitKind : byte { NextFrame, Seconds, Poll, FixedUpdate, EndOfFrame }
}
