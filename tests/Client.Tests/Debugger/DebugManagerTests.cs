using System.Text;
using NorvexVR.Client.Debugger;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using QBVR_Debug;

namespace NorvexVR.Tests.Debugger;

/// <summary>The manager over the in-process plug-in pair, one message per frame.</summary>
public sealed class DebugManagerTests : EngineTest
{
    const string Token = "t0ken";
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

    [Fact]
    public void The_subsystem_is_off_without_the_local_flag_and_listens_on_loopback_with_it()
    {
        Assert.False(DebugSettings.FromCommandLine([]).Enabled);
        Assert.False(DebugSettings.FromCommandLine(["--debug-channel"]).Enabled);
        var on = DebugSettings.FromCommandLine(["--debug-channel", "--debug-token", "x", "--debug-port", "0"]);
        Assert.True(on.Enabled);
        Assert.False(on.AllowTestAssemblies);
        Assert.Equal(System.Net.IPAddress.Loopback, on.Address);
        Assert.Null(DebugManager.StartFromSettings(DebugSettings.FromCommandLine([])));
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
