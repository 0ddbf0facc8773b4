/*
 * Runs each routine until it yields, then files it in one of three waiting lists according to what
 * it yielded. Each pass method swaps its pair of lists and walks the old one, while Advance and
 * Requeue append to the new one, so a routine that waits again is not stepped twice in a pass.
 * Stopped routines stay in their list until the next pass skips them.
 */
using System.Collections;

namespace NorvexVR.Engine;

/// <summary>
/// Steps routines at their resume points: after Update (next frame, seconds, polled waits), after each fixed
/// step, and at the end of the frame. A routine resumes at the earliest in the frame after it yielded.
/// </summary>
internal sealed class CoroutineScheduler
{
    List<Coroutine> frameWaiters = new(), frameNext = new();
    List<Coroutine> fixedWaiters = new(), fixedNext = new();
    List<Coroutine> endWaiters = new(), endNext = new();

    /// <summary>
    /// Stopped routines still in a list are counted until their pass drops them.
    /// </summary>
    public int Count => frameNext.Count + fixedNext.Count + endNext.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.sceneObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because '{owner.name}' is inactive.");
            c.Finish();
            return c;
        }
        (owner.coroutines ??= new List<Coroutine>()).Add(c);
        // The first step runs inside this call, up to the first wait. The routine is already in
        // the owner's list, so that step can stop it through StopAll.
        Advance(c);
        return c;
    }

    /// <summary>Resumes the routines waiting for a frame, a time, or a condition.</summary>
    public void RunFramePass()
    {
        (frameWaiters, frameNext) = (frameNext, frameWaiters);
        int frame = Time.frameCount;
        double now = Time.timeAsDouble;
        for (int i = 0; i < frameWaiters.Count; i++)
        {
            var c = frameWaiters[i];
            c.queued = false;
            if (c.isDone) continue;
            // With a yield in frame 10, the pass of frame 10 only puts the routine back, and frame
            // 11 is the first that can resume it. A routine waiting on another resumes in the same
            // pass if the other finished earlier in the walk, otherwise in a later one.
            if (c.yieldFrame >= frame || !Ready(c, now)) { Requeue(c, frameNext); continue; }
            Advance(c);
        }
        frameWaiters.Clear();
    }

    public void RunFixedPass()
    {
        (fixedWaiters, fixedNext) = (fixedNext, fixedWaiters);
        // There is no frame check here: a routine is due at the next fixed pass, even if that
        // comes in the same frame.
        for (int i = 0; i < fixedWaiters.Count; i++)
        {
            var c = fixedWaiters[i];
            c.queued = false;
            if (!c.isDone) Advance(c);
        }
        fixedWaiters.Clear();
    }

    public void RunEndOfFramePass()
    {
        (endWaiters, endNext) = (endNext, endWaiters);
        for (int i = 0; i < endWaiters.Count; i++)
        {
            var c = endWaiters[i];
            c.queued = false;
            if (!c.isDone) Advance(c);
        }
        endWaiters.Clear();
    }

    static bool Ready(Coroutine c, double now) => c.wait switch
    {
        Coroutine.WaitKind.Seconds => now >= c.resumeTime,
        Coroutine.WaitKind.Poll => c.waitOn switch
        {
            Coroutine other => other.isDone,
            AsyncOperation op => op.isDone,
            Task t => t.IsCompleted,
            _ => true,
        },
        _ => true,
    };

    static void Requeue(Coroutine c, List<Coroutine> list)
    {
        c.queued = true;
        list.Add(c);
    }

    /// <summary>
    /// Loops rather than returning when an enumerator ends or a nested one is pushed, so entering
    /// and leaving nested routines costs no frame.
    /// </summary>
    void Advance(Coroutine c)
    {
        while (true)
        {
            var top = c.stack[c.depth - 1];
            bool moved;
            // An exception ends the whole routine, including the outer enumerators, which get no
            // chance to catch it.
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                c.Finish();
                return;
            }
            // Finish has emptied the stack by now, so going on would index or push onto a routine
            // that is over.
            if (c.isDone) return; // stopped from inside its own step
            if (!moved)
            {
                c.stack[--c.depth] = null!;
                if (c.depth == 0) { c.Finish(); return; }
                continue;
            }
            var current = top.Current;
            c.yieldFrame = Time.frameCount;
            c.waitOn = null;
            switch (current)
            {
                case null:
                    c.wait = Coroutine.WaitKind.NextFrame;
                    Requeue(c, frameNext);
                    return;
                case WaitForSeconds w:
                    c.wait = Coroutine.WaitKind.Seconds;
                    // Scaled time: a yield of 0.5 seconds at 2.0 is ready in the first later frame
                    // whose time is at least 2.5.
                    c.resumeTime = Time.timeAsDouble + w.seconds;
                    Requeue(c, frameNext);
                    return;
                case WaitForFixedUpdate:
                    c.wait = Coroutine.WaitKind.FixedUpdate;
                    Requeue(c, fixedNext);
                    return;
                case WaitForEndOfFrame:
                    c.wait = Coroutine.WaitKind.EndOfFrame;
                    Requeue(c, endNext);
                    return;
                case Coroutine or AsyncOperation or Task:
                    c.wait = Coroutine.WaitKind.Poll;
                    c.waitOn = current;
                    Requeue(c, frameNext);
                    return;
                // Custom yield instructions arrive here too, as they are enumerators. While
                // keepWaiting is true they yield null and wait a frame; once it is false they are
                // popped and the outer routine goes on at once.
                case IEnumerator nested:
                    c.Push(nested);
                    continue;
                default:
                    c.wait = Coroutine.WaitKind.NextFrame;
                    Requeue(c, frameNext);
                    return;
            }
        }
    }

    /// <summary>Stops every routine hosted by the behaviour.</summary>
    public static void StopAll(Behaviour b)
    {
        var list = b.coroutines;
        if (list is null || list.Count == 0) return;
        // Finish removes the routine from this same list, so walking backwards keeps the remaining
        // indices valid.
        for (int i = list.Count - 1; i >= 0; i--) list[i].Finish();
    }
}
