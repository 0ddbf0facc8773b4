namespace NorvexVR.Engine;

/// <summary>Frame timing. Values change only when a frame begins; inside FixedUpdate they are the fixed step's.</summary>
public static class Time
{
    static double curTime, curUnscaled, curFixed, curDelta, curUnscaledDelta, lastRealtime, levelLoadTime;
    static int frames;
    static float fixedDelta = 0.02f;
    static float scale = 1f;
    static IClock clock = new StopwatchClock();
    static double clockStart;

    internal static bool inFixedTimeStepInternal;

    public static float time => (float)timeAsDouble;
    public static double timeAsDouble => inFixedTimeStepInternal ? curFixed : curTime;
    public static float unscaledTime => (float)curUnscaled;
    public static float fixedTime => (float)curFixed;
    public static float deltaTime => inFixedTimeStepInternal ? fixedDelta : (float)curDelta;
    public static float unscaledDeltaTime => (float)curUnscaledDelta;
    public static float smoothDeltaTime => (float)curDelta;
    public static int frameCount => frames;
    public static bool inFixedTimeStep => inFixedTimeStepInternal;
    public static float timeSinceLevelLoad => (float)(curTime - levelLoadTime);

    /// <summary>Seconds of real time since start-up, read from the clock now.</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble => clock.CurrentTime - clockStart;

    /// <summary>Length of a fixed step in seconds (default 0.02).</summary>
    public static float fixedDeltaTime
    {
        get => fixedDelta;
        set => fixedDelta = Math.Max(0.0001f, value);
    }

    /// <summary>A frame longer than this counts as this long, so a stall does not run hundreds of fixed steps.</summary>
    public static float maximumDeltaTime { get; set; } = 0.3333333f;

    public static float timeScale
    {
        get => scale;
        set => scale = Math.Max(0f, value);
    }

    /// <summary>Frames per second the windowed loop aims at; -1 lets it run unpaced.</summary>
    public static int targetFrameRate { get; set; } = -1;

    internal static void Reset(IClock newClock)
    {
        clock = newClock;
        clockStart = newClock.CurrentTime;
        curTime = curUnscaled = curFixed = curDelta = curUnscaledDelta = lastRealtime = levelLoadTime = 0;
        frames = 0;
        fixedDelta = 0.02f;
        scale = 1f;
        maximumDeltaTime = 0.3333333f;
        targetFrameRate = -1;
        inFixedTimeStepInternal = false;
    }

    internal static void BeginFrame()
    {
        double now = realtimeSinceStartupAsDouble;
        double raw = Math.Max(0, now - lastRealtime);
        lastRealtime = now;
        frames++;
        curUnscaledDelta = raw;
        curUnscaled += raw;
        curDelta = Math.Min(raw, maximumDeltaTime) * scale;
        curTime += curDelta;
    }

    /// <summary>Whether another fixed step fits in the time of this frame; advances fixed time if so.</summary>
    internal static bool NextFixedStep()
    {
        // a small tolerance keeps float steps such as 0.02 from losing a step to rounding
        if (curFixed + fixedDelta > curTime + 1e-7) return false;
        curFixed += fixedDelta;
        return true;
    }

    internal static void MarkLevelLoaded() => levelLoadTime = curTime;
}
