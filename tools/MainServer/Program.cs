namespace NorvexVR.Tools.MainServer;

/// <summary>
/// Runs the main-server emulator until SIGTERM or Ctrl+C. Options: <c>--port N</c> (default 8090), <c>--scripts DIR</c>
/// (a folder holding dll.bytes and pdb.bytes), <c>--cipher KEY</c> (serve them AES-obscured),
/// <c>--reply ok|noupdate|noversion</c> (default ok), <c>--scene ID=BUNDLE</c> (serve a plain scene bundle file and its
/// description for scene id ID; repeatable). Point the client at it with <c>--main-server URL</c>.
/// </summary>
public static class Program
{
    public const string Usage = """
        usage: MainServer [--port N] [--scripts DIR] [--cipher KEY] [--reply ok|noupdate|noversion] [--scene ID=BUNDLE]
          --port N       port on 127.0.0.1 (default 8090; 0 picks a free one)
          --scripts DIR  serve DIR/dll.bytes and DIR/pdb.bytes as the system scripts
          --cipher KEY   serve them AES-obscured with KEY
          --reply KIND   what the update request answers (default ok)
          --scene ID=BUNDLE  serve a plain scene bundle file and its description for scene id ID (repeatable)
        """;

    public static async Task<int> Main(string[] args)
    {
        ClientCulture.Apply();
        if (args is ["--help" or "-h"])
        {
            Console.WriteLine(Usage);
            return 0;
        }
        int port = 8090;
        string? scripts = null, cipher = null;
        string info = "ok";
        var scenes = new List<(string Id, string File)>();
        for (int i = 0; i < args.Length; i += 2)
        {
            string name = args[i];
            if (name is not ("--port" or "--scripts" or "--cipher" or "--reply" or "--scene"))
                return Refuse($"unknown argument '{name}'");
            if (i + 1 >= args.Length)
                return Refuse(name + " needs a value");
            string value = args[i + 1];
            switch (name)
            {
                case "--port":
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port > 65535)
                        return Refuse($"--port takes a number from 0 to 65535, not '{value}'");
                    break;
                case "--scripts": scripts = value; break;
                case "--cipher": cipher = value; break;
                case "--scene":
                    int eq = value.IndexOf('=');
                    if (eq <= 0 || eq == value.Length - 1)
                        return Refuse($"--scene takes ID=BUNDLE, not '{value}'");
                    scenes.Add((value[..eq], value[(eq + 1)..]));
                    break;
                default:
                    if (value is not ("ok" or "noupdate" or "noversion"))
                        return Refuse($"--reply takes ok, noupdate or noversion, not '{value}'");
                    info = value;
                    break;
            }
        }
        byte[]? dll = null, pdb = null;
        if (scripts is not null)
        {
            try
            {
                dll = File.ReadAllBytes(Path.Combine(scripts, "dll.bytes"));
                pdb = File.ReadAllBytes(Path.Combine(scripts, "pdb.bytes"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Refuse($"--scripts: {e.Message}");
            }
        }
        var sceneFiles = new List<(string Id, string Name, byte[] Bytes)>();
        foreach (var (id, file) in scenes)
        {
            try { sceneFiles.Add((id, Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Refuse($"--scene: {e.Message}"); }
        }
        using var stop = new StopSignal();
        MainServer server;
        try { server = await MainServer.StartAsync(port); }
        catch (Exception e) when (BusyPort.Is(e))
        {
            Console.Error.WriteLine($"MainServer: cannot listen on 127.0.0.1:{port}: the address is already in use");
            return 2;
        }
        await using var _ = server;
        var record = new UpdateRecord { ScenePath = server.ServeSystemScene(MainServer.BuildSystemSceneBundle(), cipher) };
        if (dll is not null && pdb is not null)
        {
            record.ScriptPath = server.ServeSystemScripts(dll, pdb, cipher);
            if (cipher is not null) { record.CipherKind = 1; record.Cipher = cipher; }
        }
        server.Reply(UpdateReply.Info(info, record));
        foreach (var (id, name, bytes) in sceneFiles) server.ServeScene(id, name, bytes);
        Console.WriteLine($"main server on {server.BaseUrl}; run the client with --main-server {server.BaseUrl}");
        await stop.Stopped;
        return 0;
    }

    static int Refuse(string why)
    {
        Console.Error.WriteLine("MainServer: " + why);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
