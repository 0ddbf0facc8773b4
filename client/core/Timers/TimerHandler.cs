/// <summary>One entry of a <see cref="TimerManager"/>: its delay, kind, run count and callback.</summary>
public class TimerHandler
{
    /// <summary>Milliseconds, or fixed-step ticks when <see cref="userFrame"/>.</summary>
    public int delay;
    public bool repeat;
    public int CurrepeatCount;
    /// <summary>Runs after which a repeating timer ends; 0 means no limit.</summary>
    public int MaxrepeatCount;
    public bool userFrame;
    /// <summary>Due time: milliseconds after the table's creation, or a tick number for frame timers; 0 marks a fired one-shot.</summary>
    public double exeTime;
    public Action? method;
    public bool isDone;

    public bool NeedCheckRepreatCout => MaxrepeatCount != 0;

    public void clear() => method = null;
}
