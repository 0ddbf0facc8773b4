using System.Collections.Concurrent;

namespace NorvexVR.Engine;

/// <summary>
/// The engine's main thread and the queue through which other threads reach it. Queued work runs at the
/// start of the next frame, in order.
/// </summary>
public static class MainThread
{
    static int mainThreadId = Environment.CurrentManagedThreadId;
    static readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>The context installed on the main thread; await continuations captured there resume next frame.</summary>
    public static SynchronizationContext Context { get; } = new MainThreadContext();

    /// <summary>Queues work for the main thread (from any thread, the main one included).</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue((static s => ((Action)s!)(), action));
    }

    internal static void Post(SendOrPostCallback callback, object? state) => queue.Enqueue((callback, state));

    public static int PendingCount => queue.Count;

    internal static void Install()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        queue.Clear();
    }

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal static void Drain()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    sealed class MainThreadContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(d, state);

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread) { d(state); return; }
            using var done = new ManualResetEventSlim();
            Exception? error = null;
            MainThread.Post(_ =>
            {
                try { d(state); }
                catch (Exception e) { error = e; }
                finally { done.Set(); }
            }, null);
            done.Wait();
            if (error is not null) throw new InvalidOperationException("Main-thread call failed.", error);
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
