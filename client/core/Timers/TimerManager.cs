using System.Globalization;
using NorvexVR.Engine;

/// <summary>
/// A timer table keyed by the callback: one-shot and repeating timers counted in milliseconds or in
/// ticks of <see cref="update"/>, which the hub calls on every fixed step. Main thread only.
/// </summary>
public class TimerManager
{
    const int DueListCapacity = 100;

    readonly Dictionary<object, TimerHandler> _handlers = new();
    // A 64-bit millisecond clock: a 32-bit tick count turns negative after 24.9 days and a float loses
    // whole milliseconds after a few hours.
    readonly Func<long> clock;
    readonly long SinceStartUp;
    readonly List<object> delllst = new(DueListCapacity);
    readonly List<TimerHandler> dueHandlers = new(DueListCapacity);
    long ticks;

    static readonly DateTime dtBegin = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);
    static readonly object noTimerKey = -1;

    /// <summary>Localised unit text by id ("day", "hour", "min", "sec") for <see cref="get_time_ydms"/>; the id itself when unset.</summary>
    internal static Func<string, string>? UnitText;

    /// <summary>A table on the engine's clock (real time since start-up), so a stepped host clock steps the timers.</summary>
    public TimerManager() : this(EngineMilliseconds) { }

    /// <summary>A table on the given millisecond clock.</summary>
    internal TimerManager(Func<long> milliseconds)
    {
        clock = milliseconds;
        SinceStartUp = clock();
    }

    static long EngineMilliseconds() => (long)Math.Floor(Time.realtimeSinceStartupAsDouble * 1000);

    long Elapsed => clock() - SinceStartUp;

    /// <summary>Runs <paramref name="method"/> once after <paramref name="delay"/> milliseconds; returns the key.</summary>
    public object doOnce(int delay, Action method) => Create(false, delay, 0, false, method);

    /// <summary>Runs <paramref name="method"/> every <paramref name="delay"/> milliseconds, at most <paramref name="repeatCount"/> times (0: no limit).</summary>
    public object doLoop(int delay, int repeatCount, Action method) => Create(true, delay, repeatCount, false, method);

    /// <summary>Runs <paramref name="method"/> once after <paramref name="delay"/> ticks.</summary>
    public object doFrameOnce(int delay, Action method) => Create(false, delay, 0, true, method);

    /// <summary>Runs <paramref name="method"/> every <paramref name="delay"/> ticks, at most <paramref name="repeatCount"/> times (0: no limit).</summary>
    public object doFrameLoop(int delay, int repeatCount, Action method) => Create(true, delay, repeatCount, true, method);

    /// <summary>True while a timer for this callback is in the table.</summary>
    public bool hasTimer(Action method) => method is not null && _handlers.ContainsKey(method);

    /// <summary>Removes the timer of this key, if any.</summary>
    public void clearTimer(object key)
    {
        if (key is not null) _handlers.Remove(key);
    }

    public void ClearAll() => _handlers.Clear();

    /// <summary>Milliseconds since the table was created.</summary>
    public int getTimer() => (int)Math.Min(Elapsed, int.MaxValue);

    /// <summary>Whole milliseconds from 1970-01-01 00:00 local time to the local time now.</summary>
    public long getTime() => (long)(DateTime.Now - dtBegin).TotalMilliseconds;

    object Create(bool repeat, int delay, int repeatCount, bool frames, Action method)
    {
        if (delay < 1)
        {
            method?.Invoke();
            return noTimerKey;
        }
        ArgumentNullException.ThrowIfNull(method);
        var handler = new TimerHandler
        {
            delay = delay,
            repeat = repeat,
            MaxrepeatCount = repeatCount,
            userFrame = frames,
            method = method,
        };
        handler.exeTime = NextDue(handler, Elapsed);
        _handlers[method] = handler;
        return method;
    }

    // A frame timer of n ticks falls due on the n-th tick after the one it was made in.
    double NextDue(TimerHandler h, long elapsed) => h.userFrame ? ticks + h.delay : elapsed + (double)h.delay;

    /// <summary>One tick: runs every timer that is due. Callbacks may add and remove timers.</summary>
    public void update()
    {
        ticks++;
        if (_handlers.Count == 0) return;
        long elapsed = Elapsed;
        foreach (KeyValuePair<object, TimerHandler> entry in _handlers)
        {
            TimerHandler h = entry.Value;
            double now = h.userFrame ? ticks : elapsed;
            if (h.repeat)
            {
                if (h.exeTime > now) continue;
                h.exeTime = NextDue(h, elapsed);
            }
            else
            {
                if (h.exeTime == 0 || h.exeTime > now) continue;
                h.exeTime = 0;
            }
            delllst.Add(entry.Key);
            dueHandlers.Add(h);
        }
        if (delllst.Count == 0) return;
        try
        {
            for (int i = 0; i < delllst.Count; i++) Run(delllst[i], dueHandlers[i]);
        }
        finally
        {
            delllst.Clear();
            dueHandlers.Clear();
        }
    }

    void Run(object key, TimerHandler collected)
    {
        // Skipped when an earlier callback of this tick removed or replaced the timer.
        if (!_handlers.TryGetValue(key, out TimerHandler? h) || !ReferenceEquals(h, collected)) return;
        try
        {
            h.method?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogWarning(e + "Method Has Error + " + key);
        }
        // A run that threw still counts, so a one-shot is retired and a counted loop still ends.
        if (h.repeat)
        {
            h.CurrepeatCount++;
            if (h.NeedCheckRepreatCout && h.CurrepeatCount >= h.MaxrepeatCount) h.isDone = true;
        }
        else
        {
            h.isDone = true;
        }
        if (!h.isDone) return;
        h.clear();
        // The callback may have armed a new timer under its own key: that one stays.
        if (_handlers.TryGetValue(key, out TimerHandler? current) && ReferenceEquals(current, h)) _handlers.Remove(key);
    }

    /// <summary>
    /// Text of a duration: days (from one day on), then hours, minutes and seconds where not 0. Compact form
    /// puts ":" after days, hours and minutes; otherwise the localised unit texts follow each number.
    /// </summary>
    public static string get_time_ydms(uint seconds, bool compact)
    {
        if (seconds == 0) return "";
        uint days = seconds / 86400, hours = seconds % 86400 / 3600, minutes = seconds % 3600 / 60, secs = seconds % 60;
        var text = new System.Text.StringBuilder();
        if (seconds >= 86400) Append(text, days, compact ? ":" : Unit("day"));
        if (hours != 0) Append(text, hours, compact ? ":" : Unit("hour"));
        if (minutes != 0) Append(text, minutes, compact ? ":" : Unit("min"));
        if (secs != 0) Append(text, secs, compact ? "" : Unit("sec"));
        return text.ToString();
    }

    static void Append(System.Text.StringBuilder text, uint value, string unit) =>
        text.Append(value.ToString(CultureInfo.InvariantCulture)).Append(unit);

    static string Unit(string id) => UnitText?.Invoke(id) ?? id;
}
