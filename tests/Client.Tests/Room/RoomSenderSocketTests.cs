/*
 * Follows a message from RoomSender through the GUI framework to a registered handler, which
 * stands in for the room socket. The framework and the handler must exist before the first send.
 */
using Com.Message;
using FrameWork;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Room;

public sealed class RoomSenderSocketTests : EngineTest
{
    sealed class Socket : MsgHandler
    {
        public readonly List<(int Id, object? Payload)> Got = new();
        public override void HandleMsg(int msgId, object data) => Got.Add((msgId, (data as OneParamMsg)?.data1));
    }

    [Fact]
    public void Built_messages_reach_the_room_socket_as_gui_id_806_from_any_thread()
    {
        new SceneObject("gui").AddComponent<GUIFrameWork>();
        var socket = new SceneObject("socket").AddComponent<Socket>();
        socket.InitMsg(new List<int> { (int)MsgEnum_SocketIO.SendMsg });

        RoomSender.SendCheckDelay();
        var probe = new Thread(() => RoomSender.SendCheckDelay());
        probe.Start();
        // Join makes sure the second send has finished before the count is read.
        probe.Join();

        Assert.Equal(2, socket.Got.Count);
        Assert.All(socket.Got, g =>
        {
            Assert.Equal(806, g.Id);
            Assert.IsType<C_CHECK_DELAY>(g.Payload);
        });
    }
}
