using System.Text;
using NorvexVR.Client.Debugger;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using QBVR_Debug;

namespace NorvexVR.Tests.Debugger;

/// <summary>The manager over the in-process plug-in pair, one message per frame.</summary>
public sealed class DebugManagerTests : EngineTest
{
    const string Token = "t0ken-0123456789ab";
    readonly LogCapture log = new();
    readonly InProcRtcMsgTool tool;
    readonly DebugManager manager;

    public DebugManagerTests()
    {
        var (client, toolEnd) = InProcRtcMsgTool.CreatePair();
        tool = toolEnd;
        manager = DebugManager.StartFromSettings(new DebugSettings { Enabled = true, Token = Token, DebugFolder = Path.Combine(DataDir, "dbg") }, client)!;
    }

    public override void Dispose()
    {
        EngineObject.DestroyImmediate(manager.sceneObject);
        DllManager.ReleaseDomain();
        DllManager.TestDll = DllManager.TestPdb = null;
        DebugManager.bDebug = false;
        log.Dispose();
        base.Dispose();
    }

    void SendRaw(string envelope) => tool.C_SendRawBinary(Encoding.UTF8.GetBytes(envelope));

    void Send(object record) => SendRaw(DebugManager.Base64Encode(JsonCodec.ToJson(record)));

    /// <summary>Steps until the plug-in has handed everything over, then one frame per queued message.</summary>
    void Drain(int frames)
    {
        var until = DateTime.UtcNow.AddSeconds(2);
        while (DateTime.UtcNow < until && manager.debugRtcMsgHandler!.DataChannel!.Pending < frames) Thread.Sleep(1);
        Host.Step(frames);
    }

    string? Answer()
    {
        while (tool.TryRead(out var data))
        {
            string json = DebugManager.Base64Decode(Encoding.UTF8.GetString(data!));
            if (!json.Contains("\"rtcMsgId\":4,", StringComparison.Ordinal)) return json;
        }
        return null;
    }

    void Login()
    {
        Send(new RtcMsgTestLogin { rtcMsgId = 7, loginData = Convert.ToBase64String(Encoding.UTF8.GetBytes(Token)) });
        Drain(1);
        Assert.True(manager.LoggedIn);
    }

    [Theory]
    [InlineData("127.0.0.1", false, "", "")]
    [InlineData("::1", false, "", "")]
    [InlineData("0.0.0.0", false, "", "is not a loopback address")]
    [InlineData("192.168.1.20", false, "", "is not a loopback address")]
    [InlineData("0.0.0.0", true, "", "")]
    [InlineData("127.0.0.1", false, "short", "at least 16 characters")]
    [InlineData("host.example", false, "", "is not an IP address")]
    public void The_address_and_the_token_decide_whether_the_channel_starts(string address, bool allowRemote, string token, string refusal)
    {
        string[] args = ["--debug-channel", "--debug-port", "0", "--debug-address", address, "--debug-token", token.Length > 0 ? token : Token, .. allowRemote ? new[] { "--debug-allow-remote" } : []];
        var settings = DebugSettings.FromCommandLine(args, _ => null);
        Assert.Equal(refusal.Length == 0, settings.Enabled);
        Assert.Contains(refusal, settings.Refusal);
        var started = DebugManager.StartFromSettings(settings);
        try
        {
            Assert.Equal(refusal.Length == 0, started is not null);
            if (refusal.Length > 0) Assert.Contains(log.Texts(LogType.Error), l => l.Contains(refusal, StringComparison.Ordinal));
            bool warned = log.Texts(LogType.Warning).Any(l => l.Contains("travel unencrypted", StringComparison.Ordinal));
            Assert.Equal(refusal.Length == 0 && allowRemote, warned);
        }
        finally
        {
            if (started is not null) EngineObject.DestroyImmediate(started.sceneObject);
        }
    }

    [Fact]
    public void The_token_comes_from_a_file_or_the_environment_and_the_subsystem_is_off_without_the_flag()
    {
        Assert.False(DebugSettings.FromCommandLine([], _ => Token).Enabled);
        Assert.False(DebugSettings.FromCommandLine(["--debug-channel"], _ => null).Enabled);
        string file = Path.Combine(DataDir, "token.txt");
        File.WriteAllText(file, Token + "\n");
        var fromFile = DebugSettings.FromCommandLine(["--debug-channel", "--debug-token-file", file], _ => null);
        Assert.True(fromFile.Enabled);
        Assert.Equal(Token, fromFile.Token);
        Assert.False(fromFile.AllowTestAssemblies);
        Assert.Equal(System.Net.IPAddress.Loopback, fromFile.Address);
        var fromEnv = DebugSettings.FromCommandLine(["--debug-channel"], name => name == DebugSettings.TokenVariable ? Token : null);
        Assert.Equal(Token, fromEnv.Token);
        Assert.True(fromEnv.Enabled);
        var missing = DebugSettings.FromCommandLine(["--debug-channel", "--debug-token-file", file + ".none"], _ => Token);
        Assert.False(missing.Enabled);
        Assert.Contains("token file cannot be read", missing.Refusal);
        Assert.Null(DebugManager.StartFromSettings(DebugSettings.FromCommandLine([], _ => null)));
    }

    [Fact]
    public void A_content_path_through_a_link_out_of_the_root_is_refused()
    {
        string root = Path.Combine(DataDir, "content"), outside = Path.Combine(DataDir, "outside");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.scene"), "x");
        File.WriteAllText(Path.Combine(root, "scenes", "a.scene"), "x");
        Directory.CreateSymbolicLink(Path.Combine(root, "out"), outside);
        File.CreateSymbolicLink(Path.Combine(root, "file.scene"), Path.Combine(outside, "secret.scene"));
        Directory.CreateSymbolicLink(Path.Combine(root, "inner"), Path.Combine(root, "scenes"));
        Assert.Null(DebugSettings.ResolveInside(root, "out/secret.scene"));
        Assert.Null(DebugSettings.ResolveInside(root, "file.scene"));
        Assert.Null(DebugSettings.ResolveInside(root, "out/missing.scene"));
        Assert.Equal(Path.Combine(root, "scenes", "a.scene"), DebugSettings.ResolveInside(root, "inner/a.scene"));
        Assert.Equal(Path.Combine(root, "scenes", "a.scene"), DebugSettings.ResolveInside(root, "scenes/a.scene"));
    }

    [Fact]
    public void Two_messages_in_one_frame_are_handled_in_two_frames_in_order_and_a_trailing_NUL_is_dropped()
    {
        Login();
        Send(new RtcMsgTestLogin { rtcMsgId = 16 });
        SendRaw(DebugManager.Base64Encode(JsonCodec.ToJson(new RtcMsgSingle { rtcMsgId = 9 })) + "\0");
        Drain(2);
        var first = Answer();
        Assert.Contains("\"rtcMsgId\":16", first);
        Assert.Contains("\"rtcMsgId\":10", Answer());
    }

    [Fact]
    public void Before_login_only_the_connection_check_is_answered_and_a_new_peer_must_log_in_again()
    {
        Send(new RtcMsgSingle { rtcMsgId = 9 });
        Send(new RtcMsgTestLogin { rtcMsgId = 16 });
        Drain(2);
        Assert.Contains("\"rtcMsgId\":16", Answer());
        Assert.Null(Answer());
        Login();
        var client = (InProcRtcMsgTool)typeof(RtcMsgNativeApi).GetField("tool", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(manager.debugRtcMsgHandler!.DataChannel)!;
        client.SimulatePeerConnected();
        Drain(1);
        Assert.False(manager.LoggedIn);
    }

    [Fact]
    public void A_close_notice_and_a_non_JSON_text_go_no_further()
    {
        string? heard = null;
        DebugRtcMsgHandler.RtcMsgHandler h = t => heard = t;
        DebugRtcMsgHandler.msgHandler += h;
        try
        {
            SendRaw(DebugManager.Base64Encode("ServerClosed"));
            Drain(1);
            Assert.Null(heard);
            Assert.Equal("ServerClosed\n", manager.debugRtcMsgHandler!.recText);
        }
        finally { DebugRtcMsgHandler.msgHandler -= h; }
        Login();
        SendRaw(DebugManager.Base64Encode("{not json"));
        Drain(1);
        Assert.Null(Answer());
    }

    [Fact]
    public void A_test_assembly_is_refused_unless_the_development_setting_allows_it()
    {
        Login();
        Send(new RtcMsgDebugSingleHF { rtcMsgId = 1, dllName = "", dllPath = Convert.ToBase64String(SceneScripts.Dll), pdbPath = Convert.ToBase64String(SceneScripts.Pdb) });
        Drain(1);
        Assert.Null(DllManager.appdomain);
        Assert.Empty(manager.AllDllPathInfo);
        Assert.Contains(log.Lines, l => l.Text.Contains("test assembly from the debug tool refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Debug_scene_paths_outside_the_content_root_are_refused()
    {
        Login();
        Send(new RtcMsgCommon { rtcMsgId = 43, datas = new() { ["scenePath"] = "../../etc/passwd", ["autoImportScene"] = "TRUE" } });
        Drain(1);
        Assert.Equal("", manager.scenePath);
        Assert.True(manager.bAutoImportScene);
        Assert.Null(DebugSettings.ResolveInside("/tmp/root", "../x"));
        Assert.Equal("/tmp/root/a/b.scene", DebugSettings.ResolveInside("/tmp/root", "a/b.scene"));
    }

    [Fact]
    public void Kept_objects_are_found_by_path_prefix_only()
    {
        var gm = new SceneObject("GameManager");
        var menu = new SceneObject("Menu");
        menu.transform.SetParent(gm.transform, false);
        var other = new SceneObject("X");
        var fake = new SceneObject("GameManager");
        fake.transform.SetParent(other.transform, false);
        Assert.Same(gm, DebugManager.GetPersistentObject("GameManager"));
        Assert.Same(menu, DebugManager.GetPersistentObject("GameManager/Menu"));
        Assert.Null(DebugManager.GetPersistentObject("X/GameManager/Menu"));
        Assert.Empty(DebugManager.FindObjects("", "", "GameManager"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void After_a_room_disconnection_the_replay_loads_only_files_inside_the_debug_folder(bool inside, bool loaded)
    {
        string folder = Path.Combine(DataDir, "dbg");
        string elsewhere = Path.Combine(DataDir, "elsewhere");
        string dir = inside ? folder : elsewhere;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "scene.dll"), SceneScripts.Dll);
        File.WriteAllBytes(Path.Combine(dir, "scene.pdb"), SceneScripts.Pdb);
        manager.Settings = new DebugSettings { Enabled = true, Token = Token, AllowTestAssemblies = true, DebugFolder = folder };
        manager.AllDllPathInfo[""] = new RtcMsgDebugSingleHF { dllName = "", dllPath = Path.Combine(dir, "scene.dll"), pdbPath = Path.Combine(dir, "scene.pdb") };
        DebugManager.bDebug = true;
        manager.bSynHFConfig = manager.bDevStatus = true;

        MessageDispatcher.Post(nameof(VrDispMessageType.RoomDisConnected), null, "ws://127.0.0.1:1", 0f);
        Host.StepSeconds(0.5);
        Assert.Null(DllManager.appdomain);
        Host.StepSeconds(0.7);

        Assert.Equal(loaded, DllManager.appdomain is not null);
    }
}
