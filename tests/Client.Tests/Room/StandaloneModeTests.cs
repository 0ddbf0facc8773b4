using Com.Message;
using FrameWork;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Room;

/// <summary>A build whose network mode is not standalone leaves the room socket's ids and requests alone.</summary>
public sealed class StandaloneModeTests() : StandaloneClientTest(NetworkState.Internet)
{
    [Fact]
    public void InternetModeSubscribesNothingAndIgnoresEveryId()
    {
        Assert.False(MessageDispatcher.HasListener(nameof(WsMessageType.SendChangeObj)));

        Gui(MsgEnum_SocketIO.ConnectSocketIO, false);
        Gui(MsgEnum_SocketIO.ConnectOfflineSocketIO);

        Assert.False(Data.isonline || Data.isinroom || Data.IsOnOffline || StandaloneNetwork.bConnected);
    }

    [Theory]
    [InlineData(NetworkState.Internet, 0)]
    [InlineData(NetworkState.Standalone, 1)]
    public void SnapshotsGoToTheSendIdOnlyInStandaloneMode(NetworkState mode, int expected)
    {
        Publish.publishNetworkState = mode;
        StandaloneSender.Room.NewAvatar("s", new pbAvatarFrame { Id = "bot" });
        var spy = new SceneObject("Spy").AddComponent<SendSpy>();
        Data.isonline = true;

        Host.Step(6);

        Assert.Equal(expected, spy.Sent.OfType<S_SYN_CHECKAVATAR>().Count());
    }

    /// <summary>Takes the send id after the room socket, as a room link enabled later would.</summary>
    private sealed class SendSpy : MsgHandler
    {
        public readonly List<object?> Sent = [];

        protected override void OnEnable() => InitMsg([(int)MsgEnum_SocketIO.SendMsg]);

        public override void HandleMsg(int msgId, object data) => Sent.Add((data as OneParamMsg)?.data1);
    }
}
