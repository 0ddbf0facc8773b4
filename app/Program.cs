using System.Runtime.ExceptionServices;
using NorvexVR.Client.Debugger;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using QBVR_Debug;

namespace NorvexVR.App;

/// <summary>
/// The desktop program: opens the window and runs the engine loop on the built-in start scene until quit.
/// <c>--frames N</c> stops after N frames, <c>--screenshot FILE</c> saves the last frame as PNG,
/// <c>--screenshot-at N FILE</c> (repeatable) also saves frame N as PNG,
/// <c>--headless</c> runs the loop without a window, <c>--walk-room</c> opens the room offline to walk in,
/// <c>--audio-out FILE.wav</c> writes the sound to a file, <c>--mic SOURCE</c> chooses the microphone and
/// <c>--mic-monitor</c> plays it back.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // the window's GL driver loads alongside the start-up below
        if (!args.Contains("--headless")) GraphicsDriverPreload.Start();
        ClientCulture.Apply();
        int frames = -1;
        string? screenshot = null;
        var shotsAt = new List<(int Frame, string File)>();
        bool headless = false;
        int width = 1280, height = 720;
        for (int i = 0; i < args.Length; i++)
        {
            string next = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--frames" when int.TryParse(next, out var n): frames = n; i++; break;
                case "--screenshot" when next.Length > 0: screenshot = next; i++; break;
                case "--width" when int.TryParse(next, out var w) && w > 0: width = w; i++; break;
                case "--height" when int.TryParse(next, out var h) && h > 0: height = h; i++; break;
                case "--screenshot-at" when int.TryParse(next, out var at) && at > 0 && i + 2 < args.Length:
                    shotsAt.Add((at, args[i + 2])); i += 2; break;
                case "--headless": headless = true; break;
                case "--log-debug": Debug.debugLogEnabled = true; break;
            }
        }
        if ((screenshot is not null || shotsAt.Count > 0) && headless)
        {
            Console.Error.WriteLine("--screenshot needs the window; drop --headless (run under xvfb-run without a display).");
            return 2;
        }
        if (screenshot is not null && frames < 1) frames = 1;

        var options = EngineOptions.FromCommandLine(args);
        RealtimeHost host;
        // the scenes are registered while the window opens; what that throws is thrown once the host stands
        ExceptionDispatchInfo? registerFailure = null;
        void Register()
        {
            try { BuiltInScenes.Register(); }
            catch (Exception e) { registerFailure = ExceptionDispatchInfo.Capture(e); }
        }
        try
        {
            if (headless)
            {
                host = new RealtimeHost(options);
                Register();
            }
            else
            {
                host = new RenderHost(new WindowOptions { Width = width, Height = height }, options, whileOpening: () =>
                {
                    StartupWarmUp.Start();
                    MainDomainPreload.Start(BuiltInScenes.BuiltinScriptsFolder);
                    Register();
                });
            }
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message + " Use --headless to run without a window.");
            return 1;
        }
        using (host)
        {
            Time.targetFrameRate = 60;
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                MainThread.Post(Application.Quit);
            };
            registerFailure?.Throw();
            Scenes.LoadScene(WalkRoom.Requested(args) ? WalkRoom.Register() : BuiltInScenes.First);
            if (args.Contains(MicrophoneMonitor.Switch)) MicrophoneMonitor.Create();
            // The remote debug channel: off unless the command line turns it on with a token.
            DebugManager.StartFromSettings(DebugSettings.FromCommandLine(args));
            Debug.Log($"{Application.productName} {Application.version} started; data folder {Application.persistentDataPath}");
            int ran = 0;
            foreach (var (at, file) in shotsAt.OrderBy(s => s.Frame))
            {
                if (host.QuitRequested || (frames >= 0 && at > frames)) break;
                if (at - 1 > ran) host.Run(at - 1 - ran);
                if (host.QuitRequested) break;
                ScreenCapture.CaptureScreenshot(file);
                host.Run(1);
                ran = at;
            }
            if (ran > 0 && frames > 0) frames = Math.Max(frames - ran, 1);
            if (screenshot is not null && frames > 1) host.Run(frames - 1);
            if (screenshot is not null && !host.QuitRequested)
            {
                ScreenCapture.CaptureScreenshot(screenshot);
                host.Run(1);
            }
            else if (screenshot is null) host.Run(frames);
        }
        return 0;
    }
}
