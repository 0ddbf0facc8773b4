using Com.Message;
using NorvexVR.Engine;
using NorvexVR.Tests.Room;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Tests.Operator;

/// <summary>The admin word and relayed operator commands through a room server on loopback.</summary>
public class AdminLoopbackRoomTests : RoomLinkTest
{
    readonly VROrderController orders;
    readonly VRAdminController admin;
    readonly ShowFPS fps;

    public AdminLoopbackRoomTests()
    {
        orders = Game.sceneObject.AddComponent<VROrderController>();
        admin = Game.sceneObject.AddComponent<VRAdminController>();
        fps = Game.sceneObject.AddComponent<ShowFPS>();
        Game.orderController = orders;
        Game.adminController = admin;
        Game.showFPS = fps;
        Things.nowRoomAdminCMD = "opensesame";
        Host.Step();
    }

    static A_CHANGE_OBJ Relay(string from, string command) => new() { Id = from, A = "wscommitorder", B = command, C = "all" };

    [Fact]
    public void Only_the_member_the_room_names_admin_steers_the_others()
    {
        StartServer(new RoomServerOptions { Admin = "me" });
        RoomBotClient boss = Bot("boss");
        CreateLink();
        ConnectAndWaitOnline();
        WaitJoined();
        Things.WsAvatarIsReady = true;
        int marks = 0, answers = 0;
        MessageDispatcher.AddListener(WsMessageType.SendMarkAdmin.ToString(), _ => marks++, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.Adminchanged.ToString(), _ => answers++, immediate: true);

        // Not the admin: its relayed command is refused, and its own mark does not make it one.
        boss.Send(new C_MARK_ADMIN { Name = "", Id = "boss" });
        boss.Send(Relay("boss", "fpson"));
        Assert.True(Pump(() => PostsOf("RecieveChangeObj").Any()));
        Assert.False(fps.isshowfps);

        // The admin word asks the room; the room's admin is this client.
        orders.CommitLongOrder("opensesame");
        Assert.True(Pump(() => Things.isAdmin && answers > 0), "the room did not name the client admin");
        // The avatar manager's member-list check re-derives the view.
        admin.CheckAdmin();
        Host.StepSeconds(0.3);
        Assert.True(admin.myselfadmin);
        // The check may ask the room again; that answer must be back before another member takes the role.
        Assert.True(Pump(() => answers >= marks), $"{marks} admin requests, {answers} answers");

        // The admin hands the role to the other member, which may steer now.
        MessageDispatcher.Post(WsMessageType.SendMarkAdmin.ToString(), this, new WsAdminMark { name = "", id = "boss" });
        Assert.True(Pump(() => !Things.isAdmin && orders.roomNamedAdmin == "boss"), $"isAdmin {Things.isAdmin}, named {orders.roomNamedAdmin}");
        boss.Send(Relay("boss", "fpson"));
        Assert.True(Pump(() => fps.isshowfps), "the admin's relayed command did not run");

        // A third member that names the admin as its sender is not relayed; its own command arrives and is refused.
        RoomBotClient forger = Bot("forger");
        int before = PostsOf("RecieveChangeObj").Count();
        forger.Send(Relay("boss", "fpsoff"));
        forger.Send(Relay("forger", "fpsoff"));
        Assert.True(Pump(() => PostsOf("RecieveChangeObj").Count() > before));
        Host.StepSeconds(0.1);
        Assert.Equal(before + 1, PostsOf("RecieveChangeObj").Count());
        Assert.True(fps.isshowfps);

        // The admin word itself never travels as a relayed command.
        int relayed = PostsOf("RecieveChangeObj").Count();
        orders.CommitLongOrder("all.opensesame");
        orders.CommitLongOrder("oth.sopensesame");
        boss.Send(Relay("boss", "fpsoff"));
        Assert.True(Pump(() => !fps.isshowfps));
        Assert.Equal(relayed + 1, PostsOf("RecieveChangeObj").Count());
    }
}
