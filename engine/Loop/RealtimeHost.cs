namespace NorvexVR.Engine;

/// <summary>Runs frames on the real clock until quit, paced to <see cref="Time.targetFrameRate"/>.</summary>
public class RealtimeHost : EngineHost
{
    public RealtimeHost(EngineOptions? options = null) : base(new StopwatchClock(), options, realtimeAudio: true) { }

    /// <summary>True when the window (if any) asks to close.</summary>
    protected virtual bool ShouldClose => false;

    /// <summary>Runs until quit or until <paramref name="maxFrames"/> frames (negative: no limit) have run.</summary>
    public void Run(int maxFrames = -1)
    {
        int frames = 0;
        while (!QuitRequested && !ShouldClose && (maxFrames < 0 || frames < maxFrames))
        {
            double start = Clock.CurrentTime;
            RunFrame();
            frames++;
            int fps = Time.targetFrameRate;
            if (fps <= 0) continue;
            double wait = 1.0 / fps - (Clock.CurrentTime - start);
            if (Waits(wait)) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>
    /// Whether the loop waits <paramref name="wait"/> seconds before the next frame. Not before a frame that
    /// activates a scene: that frame is long anyway, and waiting only delays the scene.
    /// </summary>
    internal static bool Waits(double wait) => wait > 0.0005 && !World.Current.Scenes.ActivationDue;
}
