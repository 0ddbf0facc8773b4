/*
 * Exercises a timer manager against a hand-driven clock, so no test waits on real time. The
 * constructor passes a lambda that reads the field now, and Tick moves that field forward and then
 * calls update() once, which makes one Tick both a step in milliseconds and one frame. Callbacks
 * built by Named append to runs, which shows who fired and in what order. A callback doubles as
 * its timer's key, so a test keeps the delegate in a variable to query, replace or clear it later.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class TimerManagerTests
{
    long now = 1_000;
    readonly TimerManager timers;
    readonly List<string> runs = new();

    public TimerManagerTests() => timers = new TimerManager(() => now);

    /// <summary>
    /// Each call builds a new closure, and two delegates from separate calls are not equal even for
    /// the same name. Reuse the variable, not a second Named("a"), to address an existing timer.
    /// </summary>
    Action Named(string name) => () => runs.Add(name);

    /// <summary>
    /// With the default of 0 the clock stands still but update() still runs, which is enough to
    /// advance frame timers and leaves millisecond timers where they were.
    /// </summary>
    void Tick(long advanceMs = 0)
    {
        now += advanceMs;
        timers.update();
    }

    [Fact]
    public void Delay_below_one_runs_inside_the_call_and_leaves_no_timer()
    {
        Action a = Named("a");
        // Below a delay of 1 the callback runs before the call returns and the result is -1, not a
        // key. The frame loop with -5 behaves the same and runs once, although its count is 0.
        object key = timers.doOnce(0, a);
        Assert.Equal(-1, key);
        Assert.Equal(["a"], runs);
        Assert.False(timers.hasTimer(a));
        Assert.Equal(-1, timers.doFrameLoop(-5, 0, a));
        Assert.Equal(["a", "a"], runs);
    }

    [Fact]
    public void One_shot_fires_once_when_its_milliseconds_have_passed()
    {
        Action a = Named("a");
        // The returned key is the very delegate passed in. After 99 ms nothing is due; one more
        // reaches exactly 100 and fires, and the further 500 ms show that it does not fire again.
        Assert.Same(a, timers.doOnce(100, a));
        Tick(99);
        Assert.Empty(runs);
        Assert.True(timers.hasTimer(a));
        Tick(1);
        Tick(500);
        Assert.Equal(["a"], runs);
        Assert.False(timers.hasTimer(a));
    }

    [Fact]
    public void A_second_timer_for_the_same_callback_replaces_the_first()
    {
        Action a = Named("a");
        timers.doOnce(10, a);
        timers.doOnce(50, a);
        // 20 ms is past the first delay of 10 but short of the second of 50, so a surviving first
        // timer would show here. The next 30 ms bring the total to 50.
        Tick(20);
        Assert.Empty(runs);
        Tick(30);
        Assert.Equal(["a"], runs);
    }

    [Fact]
    public void Counted_loop_runs_exactly_its_count()
    {
        Action a = Named("a");
        timers.doLoop(10, 3, a);
        // Ten due ticks are offered for a count of 3, so the last seven must find no timer.
        for (int i = 0; i < 10; i++) Tick(10);
        Assert.Equal(3, runs.Count);
        Assert.False(timers.hasTimer(a));
    }

    [Fact]
    public void Endless_loop_runs_until_cleared()
    {
        Action a = Named("a"), b = Named("b");
        // A count of 0 means no limit. The second loop, b, shows that clearing a touches only its
        // own key: b reaches 51 while a stays at 50.
        timers.doLoop(10, 0, a);
        timers.doLoop(10, 0, b);
        for (int i = 0; i < 50; i++) Tick(10);
        Assert.Equal(50, runs.Count(r => r == "a"));
        timers.clearTimer(a);
        Tick(10);
        Assert.Equal(50, runs.Count(r => r == "a"));
        Assert.Equal(51, runs.Count(r => r == "b"));
        timers.ClearAll();
        Tick(10);
        Assert.False(timers.hasTimer(b));
        Assert.Equal(51, runs.Count(r => r == "b"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(100)]
    public void Frame_one_shot_fires_on_the_tick_its_frame_count_names(int frames)
    {
        int firedAt = -1, tick = 0;
        // The lambda captures the variable tick, not its value, so firedAt receives the loop
        // counter at the moment of firing. Each tick also adds 1000 ms, so a delay taken as
        // milliseconds would fire at tick 1 for 3 or 100 frames. The five extra ticks would
        // overwrite firedAt if it fired again.
        timers.doFrameOnce(frames, () => firedAt = tick);
        for (tick = 1; tick <= frames + 5; tick++) Tick(1000);
        Assert.Equal(frames, firedAt);
    }

    [Fact]
    public void Frame_loop_fires_every_n_ticks_up_to_its_count()
    {
        var ticks = new List<int>();
        int tick = 0;
        timers.doFrameLoop(2, 3, () => ticks.Add(tick));
        for (tick = 1; tick <= 10; tick++) Tick();
        Assert.Equal([2, 4, 6], ticks);
    }

    [Fact]
    public void A_throwing_callback_is_logged_counted_and_does_not_stop_the_others()
    {
        using var log = new LogCapture();
        // A unique mark keeps warnings logged by other code out of the count.
        string mark = "boom" + Guid.NewGuid().ToString("N");
        Action once = () => throw new InvalidOperationException(mark);
        int loopRuns = 0;
        Action loop = () => { loopRuns++; throw new InvalidOperationException(mark); };
        Action fine = Named("fine");
        timers.doOnce(10, once);
        timers.doLoop(10, 2, loop);
        timers.doOnce(10, fine);
        for (int i = 0; i < 5; i++) Tick(10);

        Assert.Equal(["fine"], runs);
        Assert.False(timers.hasTimer(once));
        Assert.Equal(2, loopRuns);
        Assert.False(timers.hasTimer(loop));
        List<string> warnings = log.Texts(LogType.Warning).Where(t => t.Contains(mark)).ToList();
        // One warning comes from the one-shot and two from the loop, so a run that throws still
        // uses up one of the loop's count.
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("Method Has Error + ", w));
    }

    [Fact]
    public void A_timer_removed_by_an_earlier_callback_of_the_tick_is_skipped()
    {
        Action b = Named("b");
        Action a = () => { runs.Add("a"); timers.clearTimer(b); };
        // Both timers fall due in the same tick and a was added first, so a runs first and removes
        // b before its turn.
        timers.doOnce(10, a);
        timers.doOnce(10, b);
        Tick(10);
        Assert.Equal(["a"], runs);
    }

    [Fact]
    public void A_due_timer_replaced_during_the_tick_waits_for_its_new_time()
    {
        Action b = Named("b");
        // When a runs at 10 ms, b is already due but gets a new time of 10 + 100 = 110 ms. The old
        // due time must not be used in this tick.
        Action a = () => { runs.Add("a"); timers.doOnce(100, b); };
        timers.doOnce(10, a);
        timers.doOnce(10, b);
        Tick(10);
        Assert.Equal(["a"], runs);
        Assert.True(timers.hasTimer(b));
        Tick(100);
        Assert.Equal(["a", "b"], runs);
    }

    [Fact]
    public void A_timer_added_during_a_tick_is_first_considered_in_the_next()
    {
        Action late = Named("late");
        timers.doOnce(10, () => { runs.Add("first"); timers.doFrameOnce(1, late); });
        Tick(10);
        Assert.Equal(["first"], runs);
        Tick();
        Assert.Equal(["first", "late"], runs);
    }

    [Fact]
    public void A_one_shot_that_re_arms_itself_keeps_its_new_timer()
    {
        int count = 0;
        Action self = null!;
        // self is declared before it is assigned so that the lambda can refer to itself. Runs 1
        // and 2 re-arm under the same key, so clearing up a finished one-shot must not take away
        // the timer its callback has just set.
        self = () => { if (++count < 3) timers.doOnce(50, self); };
        timers.doOnce(50, self);
        for (int i = 0; i < 10; i++) Tick(50);
        Assert.Equal(3, count);
        Assert.False(timers.hasTimer(self));
    }

    [Fact]
    public void Timers_keep_millisecond_resolution_after_a_month_of_running()
    {
        Action a = Named("a");
        // 40 days are 3,456,000,000 ms, more than an int can hold, hence the 40L that makes the
        // product a long. One millisecond must still count at that size, while getTimer() stops at
        // int.MaxValue.
        now += 40L * 24 * 3600 * 1000;
        timers.doOnce(1, a);
        Tick();
        Assert.Empty(runs);
        Tick(1);
        Assert.Equal(["a"], runs);
        Assert.Equal(int.MaxValue, timers.getTimer());
    }

    [Fact]
    public void A_tick_with_nothing_due_allocates_nothing()
    {
        for (int i = 0; i < 1000; i++) timers.doLoop(1_000_000 + i, 0, Distinct(i));
        Tick(1);
        // steady state: one window of 100 ticks without a byte; a few windows allow for the runtime's own
        // one-off work on this thread (tiered recompilation) landing inside the first
        long allocated = long.MaxValue;
        for (int window = 0; window < 5 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Tick(1);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Capturing i gives each call its own delegate. A lambda without a capture would be one cached
    /// instance, and the thousand loops would replace one another under a single key.
    /// </summary>
    static Action Distinct(int i) => () => GC.KeepAlive(i);

    [Fact]
    public void Wall_time_is_milliseconds_since_1970_local()
    {
        // Subtracting DateTime values ignores their kind, so the result follows the local clock,
        // offset included, and is not Unix time in UTC.
        long expected = (long)(DateTime.Now - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local)).TotalMilliseconds;
        Assert.InRange(timers.getTime(), expected - 5_000, expected + 5_000);
    }

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, one of each part. Zero parts vanish together with their
    /// colon: 172861 is two days, no hours, one minute and one second, giving "2:1:1". In the
    /// compact form a colon follows days, hours and minutes but not seconds, so 3600 gives "1:".
    /// </summary>
    [Theory]
    [InlineData(90061u, true, "1:1:1:1")]
    [InlineData(3600u, true, "1:")]
    [InlineData(0u, true, "")]
    [InlineData(86400u, true, "1:")]
    [InlineData(172861u, true, "2:1:1")]
    [InlineData(59u, true, "59")]
    [InlineData(90061u, false, "1day1hour1min1sec")]
    [InlineData(3660u, false, "1hour1min")]
    [InlineData(0u, false, "")]
    public void Duration_text_names_the_parts_that_are_not_zero(uint seconds, bool compact, string expected)
    {
        Assert.Equal(expected, TimerManager.get_time_ydms(seconds, compact));
    }
}
