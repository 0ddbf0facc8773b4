using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

/// <summary>
/// Calls that a room's scripts make at the frame rate allocate nothing once warm, and still do what they did:
/// a post nobody hears, killing a transform's tweens, and asking about or cancelling a pending invoke.
/// </summary>
public sealed class SteadyCallAllocationTests : EngineTest
{
    sealed class Waiter : Behaviour
    {
        public int Calls;

        public void Later() => Calls++;
    }

    // The thread's allocation over 200 calls, in the first of a few windows that allocates nothing (the runtime's
    // own one-off work on this thread, such as tiered recompilation, may land in one).
    static long Steady(Action call)
    {
        for (int i = 0; i < 50; i++) call();
        long allocated = long.MaxValue;
        for (int window = 0; window < 5 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) call();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return allocated;
    }

    [Fact]
    public void A_post_nobody_hears_allocates_nothing_and_a_listener_added_later_hears_the_next()
    {
        var payload = new object();
        Assert.Equal(0, Steady(() => MessageDispatcher.Post("NobodyListens", this, payload)));

        var heard = new List<object?>();
        MessageDispatcher.AddListener("NobodyListens", m => heard.Add(m.Data), immediate: true);
        MessageDispatcher.Post("NobodyListens", this, payload);
        Assert.Same(payload, Assert.Single(heard));
    }

    [Fact]
    public void A_delayed_post_is_kept_without_a_listener_and_heard_by_one_added_before_it_is_due()
    {
        MessageDispatcher.Post("AddedLater", this, 7, 0.05f);
        var heard = new List<object?>();
        MessageDispatcher.AddListener("AddedLater", m => heard.Add(m.Data), immediate: true);
        Host.Step(3);
        Assert.Equal([7], heard);
    }

    [Fact]
    public void Killing_a_transforms_tweens_allocates_nothing_and_kills_only_its_own()
    {
        var panel = new SceneObject("Panel").transform;
        var other = new SceneObject("Other").transform;
        other.TweenScale(2f, 10f);
        Assert.Equal(0, Steady(() =>
        {
            panel.TweenKill();
            panel.TweenScale(1.5f, 0.15f);
        }));
        Assert.Equal(2, Tweens.activeCount);
        Assert.Equal(1, panel.TweenKill());
        Assert.True(Tweens.IsTweening(other));
    }

    [Fact]
    public void Asking_about_and_cancelling_an_invoke_allocates_nothing()
    {
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        waiter.Invoke(nameof(Waiter.Later), 100f);
        Assert.Equal(0, Steady(() =>
        {
            Assert.True(waiter.IsInvoking(nameof(Waiter.Later)));
            waiter.CancelInvoke("NotPending");
        }));
        waiter.CancelInvoke(nameof(Waiter.Later));
        Assert.False(waiter.IsInvoking(nameof(Waiter.Later)));
    }
}
