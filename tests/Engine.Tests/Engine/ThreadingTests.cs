/*
 * Checks that work from other threads comes back to the main thread, whether posted, awaited or
 * sent. The test thread plays the main thread and advances frames by hand, so queued work runs
 * only inside Host.Step.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

public class ThreadingTests : EngineTest
{
    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_next_frame_in_order()
    {
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, int Frame, int N)>();
        // The copy n is needed because the closures would otherwise share the loop variable and
        // see its final value. OnThread joins, so the three posts are queued before the step.
        OnThread(() => { for (int i = 0; i < 3; i++) { int n = i; MainThread.Post(() => seen.Add((Environment.CurrentManagedThreadId, Time.frameCount, n))); } });
        Assert.Empty(seen);
        Host.Step();
        Assert.Equal([(main, 1, 0), (main, 1, 1), (main, 1, 2)], seen);
    }

    sealed class Awaiter : Behaviour
    {
        public readonly List<string> Log = new();
        public async void Run(Task work)
        {
            Log.Add($"before@{Time.frameCount}");
            await work;
            Log.Add($"after@{Time.frameCount}:{MainThread.IsMainThread}");
        }
    }

    [Fact]
    public void Await_continuations_resume_on_the_main_thread_in_a_following_frame()
    {
        var a = new SceneObject("a").AddComponent<Awaiter>();
        // Keeps SetResult from running the continuation inline on the thread that completes the
        // task.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Host.Step();
        a.Run(tcs.Task);
        OnThread(tcs.SetResult);
        Assert.Equal(["before@1"], a.Log);
        Host.Step();
        Assert.Equal(["before@1", "after@2:True"], a.Log);
    }

    [Fact]
    public void Send_from_another_thread_waits_for_the_main_thread()
    {
        int value = 0;
        // Send blocks its caller until the callback has run, so it is issued from a pool thread
        // while this one stays free to step frames.
        var t = Task.Run(() => MainThread.Context.Send(_ => value = Time.frameCount, null));
        // Frames can outrun the other thread's first call (JIT), so wait until its request is queued.
        Assert.True(SpinWait.SpinUntil(() => MainThread.PendingCount > 0, TimeSpan.FromSeconds(10)));
        // A frame runs the request; the waiting thread then wakes in its own time, which a busy machine can delay.
        Assert.True(Host.StepUntil(() => MainThread.PendingCount == 0, maxFrames: 1000));
        Assert.True(SpinWait.SpinUntil(() => t.IsCompleted, TimeSpan.FromSeconds(10)));
        // The callback stores the frame count, at least 1 inside a step, so 0 would mean that it
        // never ran.
        Assert.True(value > 0);
    }

    static void OnThread(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        t.Join();
    }
}
