using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace NorvexVR.Engine;

/// <summary>
/// The desktop host: a raylib window; each frame draws every enabled camera, then the overlay pass
/// (<c>OnGUI</c> labels), then writes queued screenshots. F11 and <see cref="Screen.fullScreen"/> switch full screen.
/// All drawing happens on the thread that created the host.
/// </summary>
public class RenderHost : RealtimeHost
{
    readonly GraphicsDevice device;
    bool windowOpen;

    /// <summary>
    /// When set, a closing host leaves the window (and its GPU objects) open for the next host in the process.
    /// Tests use it: opening and closing many GL windows in one process is not reliable with software GL.
    /// </summary>
    internal static bool KeepWindowBetweenHosts { get; set; }

    static GraphicsDevice? keptDevice;

    /// <param name="whileOpening">
    /// Start-up work that needs the engine but not the window: it runs on a pool thread while the window opens,
    /// and the constructor returns after it, rethrowing what it threw (it runs inline when a kept window is reused).
    /// </param>
    public RenderHost(WindowOptions? window = null, EngineOptions? options = null, Action? whileOpening = null) : base(options)
    {
        window ??= new WindowOptions();
        Task? alongside = null;
        try
        {
            if (keptDevice is not null && RL.Raylib.IsWindowReady())
            {
                device = keptDevice;
                keptDevice = null;
                device.Resume();
                windowOpen = true;
                Reuse(window);
                whileOpening?.Invoke();
            }
            else
            {
                if (DisplayProblem() is { } problem)
                    throw new InvalidOperationException($"Could not open a window: {problem} (set DISPLAY or run under xvfb-run).");
                FontAtlas.Prefetch();
                if (whileOpening is not null) alongside = Task.Run(whileOpening);
                RaylibLog.Install();
                RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
                var flags = (RL.ConfigFlags)0;
                if (window.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
                if (QualitySettings.antiAliasing > 1) flags |= RL.ConfigFlags.Msaa4xHint;
                RL.Raylib.SetConfigFlags(flags);
                // The window library goes on drawing through unloaded GL entry points when its platform start
                // fails; the log watch ends the process with a clear line before that happens.
                using (RaylibLog.WatchWindowStart())
                    RL.Raylib.InitWindow(Math.Max(1, window.Width), Math.Max(1, window.Height), window.Title);
                if (!RL.Raylib.IsWindowReady())
                    throw new InvalidOperationException("Could not open a window (no display? set DISPLAY or run under xvfb-run).");
                windowOpen = true;
                RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
                device = GraphicsDevice.Open();
                Task? done = alongside;
                alongside = null;
                done?.GetAwaiter().GetResult();
            }
            Screen.Resize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            Screen.fullScreen = window.FullScreen;
            if (window.FullScreen != RL.Raylib.IsWindowFullscreen()) RL.Raylib.ToggleFullscreen();
        }
        catch
        {
            // the work still running must not meet the teardown; its own failure is dropped for the one thrown here
            try { alongside?.Wait(); } catch (AggregateException) { }
            if (windowOpen) RL.Raylib.CloseWindow();
            windowOpen = false;
            Shutdown();
            throw;
        }
    }

    static void Reuse(WindowOptions window)
    {
        RL.Raylib.SetWindowTitle(window.Title);
        int w = Math.Max(1, window.Width), h = Math.Max(1, window.Height);
        if (RL.Raylib.GetScreenWidth() == w && RL.Raylib.GetScreenHeight() == h) return;
        RL.Raylib.SetWindowSize(w, h);
        // The new size arrives with the window system's events, which are read at the end of a frame.
        for (int i = 0; i < 50 && (RL.Raylib.GetRenderWidth() != w || RL.Raylib.GetRenderHeight() != h); i++)
        {
            RL.Raylib.BeginDrawing();
            RL.Raylib.EndDrawing();
            if (RL.Raylib.GetRenderWidth() != w) Thread.Sleep(5);
        }
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    // Held for the life of the process. An X server with no client left resets itself and drops connections that
    // arrive meanwhile; closing the check's connection right before the window library connects (or closing a
    // window before opening the next) made its start fail at random on a busy machine.
    static IntPtr displayKeeper;

    /// <summary>Why no X display can be reached, or null. The window library crashes rather than fail when it cannot.</summary>
    static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display" : null;
        if (displayKeeper != IntPtr.Zero) return null;
        try
        {
            // a server that is resetting refuses connections for a moment
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while ((displayKeeper = XOpenDisplay(IntPtr.Zero)) == IntPtr.Zero && waited.ElapsedMilliseconds < 3000)
                Thread.Sleep(50);
            return displayKeeper == IntPtr.Zero ? $"cannot connect to display {display}" : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    protected override bool ShouldClose => windowOpen && RL.Raylib.WindowShouldClose();

    public string Title
    {
        set { if (windowOpen) RL.Raylib.SetWindowTitle(value ?? ""); }
    }

    protected override void DrawFrame()
    {
        if (!windowOpen) { base.DrawFrame(); return; }
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11)) Screen.fullScreen = !Screen.fullScreen;
        if (Screen.fullScreen != RL.Raylib.IsWindowFullscreen()) RL.Raylib.ToggleFullscreen();
        if (device.TakeSizeRequest() is { } size) RL.Raylib.SetWindowSize(size.W, size.H);
        Screen.Resize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

        // what was destroyed between frames (DestroyImmediate outside the loop)
        device.ReleasePending();
        device.ApplyCanvasCopies();
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        device.RenderCameras();
        base.DrawFrame();
        device.DrawLabels();
        device.KeepScreenFrame();
        device.TakeScreenshots();
        RL.Raylib.EndDrawing();
    }

    protected override void EndFrame()
    {
        if (windowOpen) device.ReleasePending();
    }

    protected override void OnShutdown()
    {
        if (!windowOpen) return;
        windowOpen = false;
        device.ReleasePending();
        if (KeepWindowBetweenHosts && device is not null)
        {
            device.Reset();
            // a headless host in between must not measure or draw with the idle window
            device.Park();
            keptDevice = device;
        }
        else
        {
            device?.Close();
            RL.Raylib.CloseWindow();
        }
        Screen.Resize(Screen.DefaultWidth, Screen.DefaultHeight);
        Screen.fullScreen = false;
    }
}
