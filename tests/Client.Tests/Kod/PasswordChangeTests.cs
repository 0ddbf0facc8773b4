using FrameWork;
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;

namespace NorvexVR.Tests.Kod;

public class PasswordChangeTests : KodTest
{
    const string LoginPass = "login&pw=1";
    readonly ChangeSelfPassWordController own;
    readonly ChangeKODPassWordController drive;

    public PasswordChangeTests(FakeKodServer server) : base(server)
    {
        mStaticThings.serverhttp = "http://";
        mStaticThings.urltokenfix = "&lang=en";
        State.now_ServerURL = Server.Host;
        State.mAvatarID = "u 7";
        State.now_groupid = "g1";
        ScriptData["nowsingle"] = "1";
        ScriptData["now_pass"] = LoginPass;

        var root = new SceneObject("dialogs").transform;
        own = new SceneObject("own").AddComponent<ChangeSelfPassWordController>();
        own.oldpassTxt = UIBuilder.CreateInputField("old", root, Vector2.zero, new Vector2(100, 20));
        own.newpassTxt1 = UIBuilder.CreateInputField("new1", root, Vector2.zero, new Vector2(100, 20));
        own.newpassTxt2 = UIBuilder.CreateInputField("new2", root, Vector2.zero, new Vector2(100, 20));
        own.passPanel = new SceneObject("ownPanel");
        drive = new SceneObject("drive").AddComponent<ChangeKODPassWordController>();
        drive.newpassTxt1 = UIBuilder.CreateInputField("kodnew", root, Vector2.zero, new Vector2(100, 20));
        drive.passPanel = new SceneObject("drivePanel");
        Host.Step(1);
    }

    static string Own(int n) => Text("WsSocketIOController", "ChangeSelfPassWordController_" + n);
    static string Drive(int n) => Text("WsSocketIOController", "ChangeKODPassWordController_" + n);

    void Fill(string old, string new1, string new2)
    {
        own.setoldtxt(old);
        own.setnew1txt(new1);
        own.setnew2txt(new2);
    }

    [Theory]
    [InlineData("", "a", "b", 2)]
    [InlineData("old", "a", "b", 3)]
    [InlineData("old", "", "", 4)]
    public void Own_password_input_errors_send_nothing(string old, string new1, string new2, int text)
    {
        Fill(old, new1, new2);
        own.ChangePassWord();
        Settle();
        Assert.Equal((Own(text), (int)InfoColor.black, 4f), Infos[^1]);
        Assert.Empty(Server.Log);
    }

    [Fact]
    public void A_second_press_within_six_seconds_is_refused_and_a_running_change_wins()
    {
        Fill("old", "", "");
        own.ChangePassWord();
        own.ChangePassWord();
        Assert.Equal(Own(1), Infos[^1].Text);
        own.changing = true;
        own.ChangePassWord();
        Assert.Equal(Own(0), Infos[^1].Text);
        own.changing = false;
        Host.Step(61);
        Assert.True(own.cansetpass);
    }

    [Fact]
    public void The_own_password_request_carries_only_hashes_and_logs_out_on_success()
    {
        Debug.Log("scan");
        Fill("0ld&pass", "n3w pass", "n3w pass");
        own.ChangePassWord();
        Assert.True(own.changing);
        Assert.Equal(("", "", ""), (own.oldpassTxt!.text, own.newpassTxt1!.text, own.newpassTxt2!.text));
        Assert.True(Pump(() => GuiIds.Count == 1));

        var r = Assert.Single(Server.Requests("userchange"));
        Assert.Equal("userid=u%207&oldpass=" + VRUtils.GetMD5("0ld&pass") + "&newpass=" + VRUtils.GetMD5("n3w pass") + "&single=1&groupid=g1&lang=en", r.RawQuery);
        Assert.Equal((int)MsgEnum_LoginUI.Logout, GuiIds[0]);
        Assert.False(own.passPanel!.activeSelf);
        Assert.False(own.changing);
        Assert.Equal((Own(9), (int)InfoColor.green), (Infos[^1].Text, Infos[^1].Color));
        AssertLogHolds("0ld&pass", "n3w pass");
    }

    [Theory]
    [InlineData("success")]
    [InlineData("fail")]
    public void Any_other_main_server_answer_is_a_refusal(string info)
    {
        Server.MainReplies.Enqueue(info);
        Fill("old", "new", "new");
        own.ChangePassWord();
        Assert.True(Pump(() => !own.changing));
        Assert.Equal((Own(10), (int)InfoColor.red, 5f), Infos[^1]);
        Assert.True(own.passPanel!.activeSelf);
        Assert.Empty(GuiIds);
    }

    [Fact]
    public void Password_requests_go_only_over_https()
    {
        State.now_ServerURL = "main.example.com";
        Fill("old", "new", "new");
        own.ChangePassWord();
        Assert.Equal((Own(8), (int)InfoColor.red), (Infos[^1].Text, Infos[^1].Color));
        Assert.Equal(1, LogLines.Count("Change PassWord Error", LogType.Warning));
        Assert.False(own.changing);
    }

    [Fact]
    public void The_drive_password_is_changed_on_both_servers_and_the_user_logged_out()
    {
        LogIn();
        drive.setnew1txt("dr1ve&new");
        drive.ChangePassWord();
        Assert.Equal("", drive.newpassTxt1!.text);
        Assert.True(Pump(() => !drive.changing && Infos.Count > 0));

        var main = Assert.Single(Server.Requests("userchangekod"));
        Assert.Equal("userid=u%207&oldpass=" + VRUtils.GetMD5(LoginPass) + "&newkodpass=" + Uri.EscapeDataString("dr1ve&new") + "&single=1&groupid=g1&lang=en", main.RawQuery);
        Assert.Equal("dr1ve&new", Server.Requests("user/changePassword").Single().Query["passwordNew"]);
        Assert.Equal("dr1ve&new", KodFileService.password);
        Assert.Equal((Drive(5) + Drive(6), (int)InfoColor.green, 3f), Infos[^1]);
        Assert.Equal(1, LogLines.Count("Kod ChangePasswordTrue", LogType.Log));
        Assert.False(drive.passPanel!.activeSelf);
        Assert.Empty(GuiIds);
        Host.Step(16);
        Assert.Equal([(int)MsgEnum_LoginUI.Logout], GuiIds);
    }

    [Fact]
    public void A_drive_refusal_restores_the_old_drive_password_on_the_main_server()
    {
        LogIn();
        Server.Faults["user/changePassword"] = KodFault.CapitalSuccess;
        drive.setnew1txt("dr1ve&new");
        drive.ChangePassWord();
        Assert.True(Pump(() => Server.Requests("userchangekod").Count == 2 && !drive.changing && Infos.Count > 0));
        Settle();

        var restore = Server.Requests("userchangekod")[1];
        Assert.Equal(FakeKodServer.Password, restore.Query["newkodpass"]);
        Assert.Equal(FakeKodServer.Password, KodFileService.password);
        Assert.Equal((Drive(11), (int)InfoColor.black, 3f), Infos[^1]);
        Assert.Equal(1, LogLines.Count("Kod ChangePasswordFalse", LogType.Log));
        Assert.True(drive.passPanel!.activeSelf);
        Host.Step(20);
        Assert.Empty(GuiIds);
    }

    [Theory]
    [InlineData("0", "x", 3)]
    [InlineData("1", "", 2)]
    public void Drive_input_errors_send_nothing(string single, string pass, int text)
    {
        ScriptData["nowsingle"] = single;
        drive.setnew1txt(pass);
        drive.ChangePassWord();
        Settle();
        Assert.Equal((Drive(text), (int)InfoColor.black, 4f), Infos[^1]);
        Assert.Empty(Server.Log);
    }

    [Fact]
    public void A_refused_main_server_record_stops_the_drive_change()
    {
        LogIn();
        Server.MainReplies.Enqueue("no");
        drive.setnew1txt("x1y2");
        drive.ChangePassWord();
        Assert.True(Pump(() => !drive.changing && Infos.Count > 0));
        Settle();
        Assert.Equal((Drive(9), (int)InfoColor.red, 5f), Infos[^1]);
        Assert.Empty(Server.Requests("user/changePassword"));
    }
}
