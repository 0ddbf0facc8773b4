namespace NorvexVR.Engine;

/// <summary>A host without a window whose clock moves a fixed amount per frame, for tests and tools.</summary>
public sealed class HeadlessHost : EngineHost
{
    readonly ManualClock clock;

    public HeadlessHost(float frameTime = 1f / 60f, EngineOptions? options = null) : this(new ManualClock(), frameTime, options) { }

    HeadlessHost(ManualClock clock, float frameTime, EngineOptions? options) : base(clock, options)
    {
        this.clock = clock;
        FrameTime = frameTime;
    }

    /// <summary>Seconds the clock advances per frame.</summary>
    public float FrameTime { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(FrameTime);
            RunFrame();
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of clock time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        double end = clock.CurrentTime + seconds - 1e-9;
        while (clock.CurrentTime < end) Step();
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Moves the clock without running a frame (a stall between frames).</summary>
    public void AdvanceClock(double seconds) => clock.Advance(seconds);
}
