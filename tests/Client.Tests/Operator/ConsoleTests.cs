using NorvexVR.Engine;

namespace NorvexVR.Tests.Operator;

public class ConsoleTests : OperatorTest
{
    /// <summary>What a command run here leaves behind, read from the stubs.</summary>
    string Effect(string command)
    {
        switch (command)
        {
            case "fpson" or "fpsoff": return "fps " + Hub.showFPS!.isshowfps;
            case "memon" or "memoff": return "mem " + Hub.showFPS!.isshowmemory;
            case "cscene": return "gui " + string.Join(",", Gui.Got.Select(g => g.id));
            case "manlogin": return "gui " + string.Join(",", Gui.Got.Select(g => g.id + ":" + g.data)) + " pref " + Prefs.GetString("Autologin");
            case "autologin": return "pref " + Prefs.GetString("Autologin");
            case "autoon" or "autooff": return "auto " + State.AutoPlayScene + " pref " + Prefs.GetInt("AutoPlayScene", -1);
            case "serverinputon" or "serverinputoff": return "pref " + Prefs.GetInt("ServerInputEnabled", -1);
            case "q3" or "q2" or "q1" or "q0": return "quality " + Prefs.GetInt(VRQualitySettingController.QualityKey, -1);
            case "add5" or "min1": return "height " + State.trackfix!.localPosition.y.ToString("0.00");
            case "logon" or "logoff":
                var viewer = (LogViewerStub)Orders.reporter!;
                return "log " + viewer.IsShown + " stop " + viewer.StopLogging;
        }
        if (Laser.Calls.Count > 0) return string.Join(",", Laser.Calls);
        if (ScriptCalls.Count > 0) return string.Join(",", ScriptCalls.Select(c => c.name + "(" + string.Join(" ", c.args ?? []) + ")"));
        IMessage? posted = Posted.FirstOrDefault(m => m.Type != "VRGetOneOrder");
        return posted is null ? "" : posted.Type + " " + posted.Data + (posted.Sender is string s ? " from '" + s + "'" : "");
    }

    [Theory]
    [InlineData("fpson", "fps True")]
    [InlineData("fpsoff", "fps False")]
    [InlineData("memon", "mem True")]
    [InlineData("cscene", "gui 707")]
    [InlineData("clogin", "CleanLoginCache()")]
    [InlineData("selon", "EnableLaser True,OpenLaser True")]
    [InlineData("seloff", "EnableLaser False,OpenLaser False")]
    [InlineData("selopen", "OpenLaser True")]
    [InlineData("selclose", "OpenLaser False")]
    [InlineData("logout", "DisConnectWSRoomSocket(False)")]
    [InlineData("selout", "KickOffUser(m2)")]
    [InlineData("login", "ReconnectWsRoomSocket()")]
    [InlineData("q3", "quality 3")]
    [InlineData("q0", "quality 0")]
    [InlineData("tipon", "HandTipsControl True")]
    [InlineData("tipoff", "HandTipsControl False")]
    [InlineData("panelon", "ForceSystemMenuEnable True")]
    [InlineData("paneloff", "ForceSystemMenuEnable False")]
    [InlineData("autologin", "pref r7")]
    [InlineData("manlogin", "gui 202:False pref -1")]
    [InlineData("autoon", "auto 1 pref 1")]
    [InlineData("autooff", "auto 0 pref 0")]
    [InlineData("cancel", "CancelAllDownload True from ''")]
    [InlineData("add5", "height 1.05")]
    [InlineData("min1", "height 0.99")]
    [InlineData("shown", "ShowNamePanel True")]
    [InlineData("showv", "ShowNamePanel True")]
    [InlineData("hiden", "ShowNamePanel False")]
    [InlineData("hidev", "ShowNamePanel False")]
    [InlineData("serverinputon", "pref 1")]
    [InlineData("serverinputoff", "pref 0")]
    [InlineData("logon", "log True stop False")]
    [InlineData("logoff", "log False stop True")]
    public void Each_command_reaches_its_component(string command, string expected)
    {
        State.NowSelectedAvararid = "m2";
        State.nowRoomID = "r7";
        State.trackfix = new SceneObject("trackfix").transform;
        State.trackfix.localPosition = new Vector3(0f, 1f, 0f);
        Orders.reporter = new LogViewerStub { IsShown = command == "logoff", StopLogging = command == "logon" };
        Orders.DoCommitOrder(command);
        Assert.Equal(expected, Effect(command));
        Assert.Equal(command, Assert.Single(Sent("VRGetOneOrder")).Data);
    }

    [Theory]
    [InlineData("afpson", true)]
    [InlineData("afpsoff", false)]
    [InlineData("cavatar", null)]
    public void Avatar_commands_reach_the_avatar_manager(string command, bool? fps)
    {
        using var log = new LogCapture();
        var avatars = new SceneObject("avatars").AddComponent<AvatarManager>();
        AvatarManager.instance = avatars;
        var shown = new List<object?>();
        MessageDispatcher.AddListener("AvatarFPSEnable", m => shown.Add(m.Data), immediate: true);
        Orders.DoCommitOrder(command);
        Host.Step(2);
        Assert.Equal(fps is { } f ? [f] : [], shown);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("Operator command target not available: avatar manager", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_name_and_number_of_the_table_runs_without_fault()
    {
        foreach (VROrderName order in Enum.GetValues<VROrderName>())
        {
            Orders.DoCommitOrder(order.ToString());
            Orders.DoCommitOrder(((int)order).ToString());
        }
        Assert.Equal(202, Sent("VRGetOneOrder").Count);
    }

    [Theory]
    [InlineData("12", true)]
    [InlineData("placeon", true)]
    [InlineData("PlaceOn", false)]
    [InlineData("fpson,fpsoff", false)]
    [InlineData("", false)]
    public void Names_are_case_sensitive_and_numbers_count(string text, bool parses)
    {
        Assert.Equal(parses, VROrderController.TryParseOrder(text, out VROrderName order));
        if (parses) Assert.Equal(VROrderName.placeon, order);
    }

    [Theory]
    [InlineData("hideavatar", false, "VROrderController_13", "hideavatar", true)]
    [InlineData("hideavatar", true, "VROrderController_11", "hideavatar", false)]
    [InlineData("unhideavatar", true, "VROrderController_12", "unhideavatar", true)]
    [InlineData("0", false, "VROrderController_13", "admin1", true)]
    [InlineData("sadmin", false, "VROrderController_13", "sadmin", true)]
    [InlineData("200", false, "VROrderController_13", "200", true)]
    public void Admin_only_commands_act_only_for_an_admin(string command, bool admin, string line, string name, bool sendAvatar)
    {
        State.isAdmin = admin;
        State.SendAvatar = true;
        Orders.DoCommitOrder(command);
        Assert.Equal(sendAvatar, State.SendAvatar);
        Assert.Equal(admin ? 1 : 0, Sent("SendChangeAvatar").Count);
        string expected = line == "VROrderController_13" ? Lang(line).Replace("{0}", name) : Lang(line);
        Assert.Equal(expected, InfoText.text);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Pipeline_switch_follows_the_admin_or_super_admin(bool admin, bool super)
    {
        State.isAdmin = admin;
        State.sadmin = super;
        Orders.DoEnumOrder(VROrderName.urpon);
        Assert.Equal(admin || super, State.isurp);
        Assert.Equal(admin || super ? 1 : 0, Sent("ChangePipeLine").Count);
    }

    [Theory]
    [InlineData("placeon", null, true)]
    [InlineData("all.placeon", "all", true)]
    [InlineData("sel.placeon", "sel", false)]
    [InlineData("oth.placeon", "all", false)]
    [InlineData("abc.placeon", null, false)]
    [InlineData("all.", "all", true)]
    public void Prefixes_decide_where_a_command_goes(string text, string? relayedTo, bool runsHere)
    {
        Member("m2");
        State.NowSelectedAvararid = "m2";
        Orders.CommitLongOrder(text);
        List<WsChangeInfo> relays = Relays();
        if (relayedTo is null) Assert.Empty(relays);
        else
        {
            WsChangeInfo r = Assert.Single(relays);
            Assert.Equal(("me", "wscommitorder", relayedTo), (r.id, r.a, r.c));
            Assert.Equal(text.Contains('.') ? text[4..] : text, r.b);
            Assert.Equal(relayedTo == "sel" ? "m2" : null, r.d);
        }
        List<string> ran = Sent("VRGetOneOrder").Select(m => (string)m.Data!).ToList();
        if (text == "abc.placeon") Assert.Equal([text], ran);
        else Assert.Equal(runsHere ? [text.Contains('.') ? text[4..] : text] : [], ran);
    }

    [Theory]
    [InlineData("all.opensesame", "VROrderController_14")]
    [InlineData("all.sopensesame", "VROrderController_14")]
    [InlineData("oth.opensesame", "VROrderController_15")]
    [InlineData("oth.sopensesame", "VROrderController_15")]
    [InlineData("sel.sopensesame", "VROrderController_14")]
    public void The_admin_word_is_never_relayed(string text, string line)
    {
        Member("m2");
        State.NowSelectedAvararid = "m2";
        Orders.CommitLongOrder(text);
        Assert.Empty(Relays());
        Assert.Empty(Sent("SendMarkAdmin"));
        Assert.StartsWith(Lang(line).Replace("{0}", ""), InfoText.text);
        Assert.DoesNotContain("opensesame", InfoText.text);
        Orders.CommitWsOrder("opensesame", false);
        Orders.CommitWsOrder("sopensesame", true);
        Assert.Empty(Relays());
    }

    [Fact]
    public void Handing_the_admin_word_to_the_selected_member_sends_the_admin_mark()
    {
        Member("m2");
        State.NowSelectedAvararid = "m2";
        Orders.CommitLongOrder("sel.opensesame");
        Assert.Empty(Relays());
        var mark = (WsAdminMark)Assert.Single(Sent("SendMarkAdmin")).Data!;
        Assert.Equal(("", "m2"), (mark.name, mark.id));
    }

    [Theory]
    // sender, c, d, e, runs
    [InlineData("boss", "all", null, null, true)]
    [InlineData("boss", "sel", "me", null, true)]
    [InlineData("boss", "sel", "m3", "", false)]
    [InlineData("boss", "sel", "m3", "m4,me", true)]
    [InlineData("boss", "sel", "", "mee,m4", false)]
    [InlineData("boss", "oth", null, null, false)]
    [InlineData("me", "all", null, null, false)]
    [InlineData("m3", "all", null, null, false)]
    [InlineData("m3", "sel", "me", null, false)]
    [InlineData(null, "all", null, null, false)]
    public void Relayed_commands_run_only_from_the_admin_and_for_this_member(string? sender, string c, string? d, string? e, bool runs)
    {
        Member("boss", admin: true);
        Member("m3");
        Receive(new WsChangeInfo { id = sender, a = "wscommitorder", b = "fpson", c = c, d = d, e = e });
        Assert.Equal(runs, Hub.showFPS!.isshowfps);
        Receive(new WsChangeInfo { id = "boss", a = "ani", b = "fpsoff", c = "all" });
        Assert.Equal(runs, Hub.showFPS.isshowfps);
    }

    [Fact]
    public void Without_an_admin_word_nothing_grants_a_role()
    {
        State.nowRoomAdminCMD = "";
        State.WsAvatarIsReady = true;
        State.SendAvatar = true;
        GameDataManager.socketIOData.IsOnOffline = true;
        foreach (string text in new[] { "", "s", "sel.", "sel.s" })
            Orders.CommitLongOrder(text);
        Host.StepSeconds(1f);
        Assert.False(State.isAdmin || State.sadmin);
        Assert.Empty(Sent("SendMarkAdmin"));
        Assert.Empty(Sent("SetAdmin"));
    }

    [Fact]
    public void The_admin_word_before_the_avatar_is_ready_only_warns()
    {
        Orders.DoCommitOrder("opensesame");
        Assert.Equal(Lang("AvatarNotReady"), InfoText.text);
        Assert.Empty(Sent("SendMarkAdmin"));
    }

    [Fact]
    public void The_admin_word_asks_the_online_room_for_the_role()
    {
        State.WsAvatarIsReady = true;
        State.SendAvatar = true;
        GameDataManager.socketIOData.isonline = true;
        Orders.CommitLongOrder("opensesame");
        var mark = (WsAdminMark)Assert.Single(Sent("SendMarkAdmin")).Data!;
        Assert.Equal("me", mark.id);
        Assert.False(State.isAdmin);
    }

    [Fact]
    public void The_super_admin_form_stays_on_this_device()
    {
        State.isAdmin = true;
        Orders.CommitLongOrder("sopensesame");
        Assert.True(State.sadmin);
        Assert.False(State.isAdmin);
        Assert.True(Admin.myselfadmin);
        Assert.Empty(Relays());
        Assert.Empty(Sent("SendMarkAdmin"));
        Assert.Equal(Lang("VROrderController_2"), InfoText.text);
        Orders.DoEnumOrder(VROrderName.cadmin);
        Assert.False(State.sadmin || State.isAdmin || Admin.myselfadmin);
    }

    [Fact]
    public void Posted_command_texts_and_the_command_line_run_as_long_commands()
    {
        Member("m2");
        State.NowSelectedAvararid = "m2";
        MessageDispatcher.Post("CommitOrder", null, "sel.micoff");
        Assert.Equal("micoff", Assert.Single(Relays()).b);
        Orders.ordertxt = new SceneObject("line").AddComponent<InputField>();
        Orders.ordertxt.text = "fpson";
        Orders.CommitOrder();
        Assert.True(Hub.showFPS!.isshowfps);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Enum_relays_go_to_the_selected_member_or_everyone(bool isother, bool ismyself)
    {
        Member("m2");
        State.NowSelectedAvararid = "m2";
        Orders.CommitWsEnumOrder(VROrderName.cancel, isother, ismyself);
        WsChangeInfo r = Assert.Single(Relays());
        Assert.Equal(("cancel", isother ? "all" : "sel"), (r.b, r.c));
        Assert.Equal(ismyself ? 1 : 0, Sent("CancelAllDownload").Count);
    }
}
