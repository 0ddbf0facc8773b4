namespace NorvexVR.Tools.MainServer;

/// <summary>
/// Runs the main-server emulator until Ctrl+C. Options: <c>--port N</c> (default 8090), <c>--scripts DIR</c>
/// (a folder holding dll.bytes and pdb.bytes), <c>--cipher KEY</c> (serve them AES-obscured),
/// <c>--reply ok|noupdate|noversion</c> (default ok), <c>--scene ID=BUNDLE</c> (serve a plain scene bundle file and its
/// description for scene id ID; repeatable). Point the client at it with <c>--main-server URL</c>.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ClientCulture.Apply();
        int port = 8090;
        string? scripts = null, cipher = null;
        string info = "ok";
        var scenes = new List<(string Id, string File)>();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--port" when int.TryParse(args[i + 1], out int p): port = p; break;
                case "--scripts": scripts = args[i + 1]; break;
                case "--cipher": cipher = args[i + 1]; break;
                case "--reply": info = args[i + 1]; break;
                case "--scene" when args[i + 1].IndexOf('=') > 0:
                    scenes.Add((args[i + 1][..args[i + 1].IndexOf('=')], args[i + 1][(args[i + 1].IndexOf('=') + 1)..]));
                    break;
                default:
                    Console.Error.WriteLine("usage: MainServer [--port N] [--scripts DIR] [--cipher KEY] [--reply ok|noupdate|noversion] [--scene ID=BUNDLE]");
                    return 2;
            }
        }
        await using var server = await MainServer.StartAsync(port);
        var record = new UpdateRecord { ScenePath = server.ServeSystemScene(MainServer.BuildSystemSceneBundle(), cipher) };
        if (scripts is not null)
        {
            record.ScriptPath = server.ServeSystemScripts(
                File.ReadAllBytes(Path.Combine(scripts, "dll.bytes")), File.ReadAllBytes(Path.Combine(scripts, "pdb.bytes")), cipher);
            if (cipher is not null) { record.CipherKind = 1; record.Cipher = cipher; }
        }
        server.Reply(UpdateReply.Info(info, record));
        foreach (var (id, file) in scenes) server.ServeScene(id, Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        Console.WriteLine($"main server on {server.BaseUrl}; run the client with --main-server {server.BaseUrl}");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        await stop.Task;
        return 0;
    }
}
