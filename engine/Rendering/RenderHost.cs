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

    public RenderHost(WindowOptions? window = null, EngineOptions? options = null) : base(options)
    {
        window ??= new WindowOptions();
        try
        {
            if (DisplayProblem() is { } problem)
                throw new InvalidOperationException($"Could not open a window: {problem} (set DISPLAY or run under xvfb-run).");
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            var flags = (RL.ConfigFlags)0;
            if (window.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
            if (QualitySettings.antiAliasing > 1) flags |= RL.ConfigFlags.Msaa4xHint;
            RL.Raylib.SetConfigFlags(flags);
            RL.Raylib.InitWindow(Math.Max(1, window.Width), Math.Max(1, window.Height), window.Title);
            if (!RL.Raylib.IsWindowReady())
                throw new InvalidOperationException("Could not open a window (no display? set DISPLAY or run under xvfb-run).");
            windowOpen = true;
            RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
            device = GraphicsDevice.Open();
            Screen.Resize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            Screen.fullScreen = window.FullScreen;
            if (window.FullScreen) RL.Raylib.ToggleFullscreen();
        }
        catch
        {
            if (windowOpen) RL.Raylib.CloseWindow();
            windowOpen = false;
            Shutdown();
            throw;
        }
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>Why no X display can be reached, or null. The window library crashes rather than fail when it cannot.</summary>
    static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display" : null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot connect to display {display}";
            XCloseDisplay(d);
            return null;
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

        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        device.RenderCameras();
        base.DrawFrame();
        device.DrawLabels();
        device.TakeScreenshots();
        RL.Raylib.EndDrawing();
    }

    protected override void OnShutdown()
    {
        if (!windowOpen) return;
        windowOpen = false;
        device?.Close();
        RL.Raylib.CloseWindow();
        Screen.Resize(Screen.DefaultWidth, Screen.DefaultHeight);
        Screen.fullScreen = false;
    }
}
