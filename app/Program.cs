using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>The desktop program: runs the engine loop on the built-in start scene until quit.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = -1;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n)) frames = n;

        using var host = new RealtimeHost(EngineOptions.FromCommandLine(args));
        Time.targetFrameRate = 60;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            MainThread.Post(Application.Quit);
        };
        BuiltInScenes.Register();
        Scenes.LoadScene(BuiltInScenes.First);
        Debug.Log($"{Application.productName} {Application.version} started; data folder {Application.persistentDataPath}");
        host.Run(frames);
        return 0;
    }
}
