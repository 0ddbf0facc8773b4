using NorvexVR.Engine;
using NorvexVR.Tests.Room;

namespace NorvexVR.Tests.Operator;

public class AdminViewTests : OperatorTest
{
    readonly SceneObject adminOnly = new("adminOnly");

    public AdminViewTests()
    {
        adminOnly.SetActive(false);
        Admin.adminObjs.Add(adminOnly);
        Admin.adminObjs.Add(null);
    }

    [Fact]
    public void SetAdmin_true_comes_after_a_fifth_of_a_second_false_at_once_and_once_per_change()
    {
        Admin.SetMyselfAdmin();
        Admin.SetMyselfAdmin();
        Assert.True(adminOnly.activeSelf);
        Assert.Empty(Sent("SetAdmin"));
        Host.StepSeconds(0.1f);
        Assert.Empty(Sent("SetAdmin"));
        Host.StepSeconds(0.2f);
        Assert.Equal(true, Assert.Single(Sent("SetAdmin")).Data);
        Admin.CancelMyselfAdmin();
        Admin.CancelMyselfAdmin();
        Assert.False(adminOnly.activeSelf);
        Assert.Equal([true, false], Sent("SetAdmin").Select(m => (bool)m.Data!));
    }

    [Theory]
    // isAdmin, sadmin, sendAvatar, first in list, view, mark sent
    [InlineData(false, true, true, false, true, false)]
    [InlineData(false, false, true, false, false, false)]
    [InlineData(true, false, false, false, false, false)]
    [InlineData(true, false, true, true, true, false)]
    [InlineData(true, false, true, false, true, true)]
    public void A_recheck_follows_the_flags(bool isAdmin, bool super, bool sendAvatar, bool first, bool view, bool marked)
    {
        State.isAdmin = isAdmin;
        State.sadmin = super;
        State.SendAvatar = sendAvatar;
        State.WsAvatarIsReady = true;
        GameDataManager.socketIOData.isonline = true;
        GameDataManager.socketIOData.isinroom = true;
        mStaticThings.AllActiveAvatarList.AddRange(first ? ["me", "m2"] : ["m2", "me"]);
        Admin.myselfadmin = !view;
        Admin.CheckAdmin();
        Assert.Equal(view, Admin.myselfadmin);
        Assert.Equal(marked ? 1 : 0, Sent("SendMarkAdmin").Count);
    }

    [Theory]
    [InlineData(false, false, "VRAdminController_1", 0)]
    [InlineData(true, true, "VRAdminController_0", 0)]
    [InlineData(true, false, null, 1)]
    public void Asking_for_the_role(bool sendAvatar, bool isAdmin, string? line, int marks)
    {
        State.SendAvatar = sendAvatar;
        State.isAdmin = isAdmin;
        GameDataManager.socketIOData.isonline = true;
        Admin.SendMyselfAdmin();
        Assert.Equal(marks, Sent("SendMarkAdmin").Count);
        if (line is not null) Assert.Equal(Lang(line), InfoText.text);
    }

    [Fact]
    public void Leaving_the_channel_ends_the_view_and_passing_the_role_names_the_selected_member()
    {
        Admin.SetMyselfAdmin();
        MessageDispatcher.Post("VRUserLeaveChanel", null, null);
        Assert.False(Admin.myselfadmin);
        State.NowSelectedAvararid = "ghost";
        Admin.SendSelectAdmin();
        Assert.Empty(Sent("SendMarkAdmin"));
        Member("m2");
        State.NowSelectedAvararid = "m2";
        Admin.SendSelectAdmin();
        Assert.Equal("m2", ((WsAdminMark)Assert.Single(Sent("SendMarkAdmin")).Data!).id);
    }
}

/// <summary>The admin word through the console in the app's own rooms.</summary>
public class AdminRoomTests : StandaloneClientTest
{
    readonly VROrderController orders;
    readonly VRAdminController admin;

    public AdminRoomTests()
    {
        var hub = new SceneObject("hub");
        hub.SetActive(false);
        GameManager manager = hub.AddComponent<GameManager>();
        orders = hub.AddComponent<VROrderController>();
        admin = hub.AddComponent<VRAdminController>();
        manager.orderController = orders;
        manager.adminController = admin;
        hub.SetActive(true);
        Things.nowRoomAdminCMD = "opensesame";
        Host.Step(1);
        Listen("SendMarkAdmin", "SetAdmin", "Adminchanged");
    }

    public override void Dispose()
    {
        GameManager.instance = null;
        base.Dispose();
    }

    [Fact]
    public void In_an_offline_room_the_admin_word_gives_the_role_at_once_without_a_message()
    {
        Things.nowRoomServerUrl = "ws://127.0.0.1:9";
        Connect();
        Host.Step(2);
        Assert.True(Data.IsOnOffline);
        orders.CommitLongOrder("opensesame");
        Assert.True(Things.isAdmin);
        Assert.True(admin.myselfadmin);
        Assert.Empty(DataOf("SendMarkAdmin"));
        Host.StepSeconds(0.3f);
        Assert.Equal([true], DataOf("SetAdmin"));
    }

    [Fact]
    public void In_the_standalone_room_the_admin_mark_goes_to_the_room_which_names_the_admin()
    {
        ConnectAndJoin();
        Assert.True(Data.isonline);
        Things.isAdmin = false;
        orders.CommitLongOrder("opensesame");
        Host.Step(5);
        var mark = (WsAdminMark)Assert.Single(DataOf("SendMarkAdmin"))!;
        Assert.Equal("me", mark.id);
        Assert.NotEmpty(DataOf("Adminchanged"));
        Assert.True(Things.isAdmin);
        admin.CheckAdmin();
        Host.StepSeconds(0.3f);
        Assert.Equal([true], DataOf("SetAdmin"));
    }
}
