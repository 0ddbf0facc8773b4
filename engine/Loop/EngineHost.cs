namespace NorvexVR.Engine;

/// <summary>
/// Runs the engine: one world, one clock, the frame in order. Subclasses choose how frames are paced and
/// drawn (<see cref="HeadlessHost"/> steps a fake clock; the desktop window draws every camera).
/// Creating a host replaces the previous world; one host runs at a time.
/// </summary>
public abstract class EngineHost : IDisposable
{
    readonly SynchronizationContext? previousContext;
    bool shutDown;

    /// <param name="realtimeAudio">Mix on the mixer's own thread in real time; otherwise the mixer runs only when a test steps it.</param>
    protected EngineHost(IClock clock, EngineOptions? options, bool realtimeAudio = false)
    {
        Options = options ?? new EngineOptions();
        Clock = clock;
        Application.Configure(Options);
        MainThread.Install();
        Time.Reset(clock);
        Input.Reset();
        Haptics.ClearRecorded();
        Scenes.ClearEvents();
        World.Current = new World();
        AudioListener.ResetAll();
        Audio = realtimeAudio ? AudioMixer.StartRealtime(Options.AudioOut) : AudioMixer.StartStepped();
        Microphone.Reset(Options.Microphone);
        WebCamTexture.Reset(Options.Camera);
        Current = this;
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        Application.quitRequested += OnQuitRequested;
        Application.isPlaying = true;
    }

    /// <summary>The host running now, if any.</summary>
    public static EngineHost? Current { get; private set; }

    public EngineOptions Options { get; }

    public IClock Clock { get; }

    /// <summary>The mixer; it lives as long as the host.</summary>
    internal AudioMixer Audio { get; }

    /// <summary>Set by <see cref="Application.Quit"/>; the loop stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    void OnQuitRequested() => QuitRequested = true;

    /// <summary>Runs one whole frame: update phases, drawing, end of frame.</summary>
    public void RunFrame()
    {
        if (shutDown) throw new ObjectDisposedException(nameof(EngineHost));
        Time.BeginFrame();
        Input.BeginFrame();
        WebCamTexture.FrameUpdate();
        UpdateFrame();
        DrawFrame();
        World.Current.EndPhase();
        Audio.FrameUpdate();
        Microphone.FrameUpdate(Clock.CurrentTime);
        EndFrame();
    }

    /// <summary>After the end-of-frame phase (routines, destruction); a window host deletes the GPU objects given up then.</summary>
    protected virtual void EndFrame() { }

    /// <summary>Messages, starts, fixed steps, Update, routines, timers and LateUpdate.</summary>
    protected virtual void UpdateFrame() => World.Current.UpdatePhase();

    /// <summary>Draws the frame. The base runs only the overlay pass, as a headless run has nothing to draw.</summary>
    protected virtual void DrawFrame() => World.Current.OverlayPass();

    /// <summary>Tells every behaviour that the window gained or lost focus.</summary>
    protected void NotifyFocus(bool focused) => World.Current.ApplicationFocus(focused);

    /// <summary>Tells every behaviour that the program was paused (minimised) or resumed.</summary>
    protected void NotifyPause(bool paused) => World.Current.ApplicationPause(paused);

    /// <summary>Sends the quit callbacks, saves preferences and destroys every object.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        Application.quitRequested -= OnQuitRequested;
        try
        {
            World.Current.Quit();
            World.Current.DestroyAll();
            OnShutdown();
        }
        finally
        {
            Microphone.EndAll();
            Audio.Dispose();
            Application.SaveAll();
            Application.isPlaying = false;
            if (ReferenceEquals(Current, this)) Current = null;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Releases what a subclass holds (a window, a GPU context).</summary>
    protected virtual void OnShutdown() { }

    public void Dispose()
    {
        Shutdown();
        GC.SuppressFinalize(this);
    }
}
