/*
 * Follows one room through its life in a single test: two joins, poses, saved data, a tick, a
 * relayed change and a departure. Each step builds on the state left by the ones before, so they
 * cannot be reordered freely. The server's own tick is off, and the one explicit Tick sends out
 * the poses and the member list that the test then reads.
 */
using System.Net;
using System.Net.WebSockets;
using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using NorvexVR.Tools.RoomServer;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>The loopback room server running the shared standalone room logic, driven by two raw websocket clients.</summary>
public sealed class StandaloneServerTests : IAsyncLifetime
{
    private readonly RoomServerHost host = new(new RoomServerOptions { Address = IPAddress.Loopback });

    public Task InitializeAsync() => host.StartAsync(tick: false);

    public async Task DisposeAsync() => await host.DisposeAsync();

    [Fact]
    public async Task TwoClientsShareARoom()
    {
        await using RoomPeer a = await RoomPeer.Open(host.Port, "r1");
        await a.Send(Id.CConnectReady, new C_CONNECT_READY { NewAvatar = new pbAvatarFrame { Id = "a", Name = "A" } });
        pbConnectAvatars first = (await a.Next<S_CONNECT_READY>(Id.SConnectReady)).ConnectAvatars!;
        // Sort counts up from 0 in join order, and the pen colour differs with it: the second
        // member below gets 1 and white.
        Assert.Equal((0, "#FF0000"), (first.Sort, first.Nowpencolor));
        // The joiner itself is not among the avatars it is sent.
        Assert.Empty(first.Sceneavatars);

        await using RoomPeer b = await RoomPeer.Open(host.Port, "r1");
        await b.Send(Id.CConnectReady, new C_CONNECT_READY { NewAvatar = new pbAvatarFrame { Id = "b" } });
        pbConnectAvatars second = (await b.Next<S_CONNECT_READY>(Id.SConnectReady)).ConnectAvatars!;
        Assert.Equal((1, "#FFFFFF"), (second.Sort, second.Nowpencolor));
        Assert.Equal("a", Assert.Single(second.Sceneavatars).Id);
        A_NEW_AVATAR joined = await a.Next<A_NEW_AVATAR>(Id.ANewAvatar);
        Assert.Equal(("b", "#FFFFFF", true), (joined.NewAvatar!.Id, joined.NewAvatar.Cl, joined.NewAvatar.Ae));
        Assert.Equal(new[] { "a", "b" }, ((SharedRoomCore)host.Core).Members("r1"));

        for (int m = 1; m <= 3; m++)
            await a.Send(Id.CWsAvatar, new C_WS_AVATAR { AvatarFrameJian = new pbAvatarFrameJian { Id = "a", M = m } });
        // A round trip on the same socket: the server has taken a's poses before the tick below.
        await a.Send(Id.CGetData, new C_GET_DATA { SaveData = new pbVRSaveRoomData() });
        await a.Next<S_GET_DATA>(Id.SGetData);
        // A pose that claims another member's id is not taken.
        await b.Send(Id.CWsAvatar, new C_WS_AVATAR { AvatarFrameJian = new pbAvatarFrameJian { Id = "a", M = 99 } });
        await b.Send(Id.CSaveData, new C_SAVE_DATA { SaveData = new pbVRSaveRoomData { Key = "k", Value = "v" } });
        // Serves two purposes: the answer shows the saved pair, and because it follows the false
        // pose on the same socket, it also shows that the server has dealt with that pose before
        // the tick.
        await b.Send(Id.CGetData, new C_GET_DATA { SaveData = new pbVRSaveRoomData() });
        Assert.Equal("k=v", string.Join(",", (await b.Next<S_GET_DATA>(Id.SGetData)).DataDic.Select(e => e.Key + "=" + e.Value)));
        host.Core.Tick(memberList: true);
        S_SYN_AVATARLIST poses = await b.Next<S_SYN_AVATARLIST>(Id.SSynAvatarlist);
        // Of a's three poses only the last, M 3, goes out in the tick. Had b's false pose been
        // accepted, M would be 99.
        Assert.Equal(("a", 3), (Assert.Single(poses.AvatarFrameJianList).Id, poses.AvatarFrameJianList[0].M));
        S_SYN_CHECKAVATAR members = await a.Next<S_SYN_CHECKAVATAR>(Id.SSynCheckavatar);
        Assert.Equal(new[] { "a", "b" }, members.AvatarFrameList!.Alist.Select(f => f.Id));

        await b.Send(Id.AChangeObj, new A_CHANGE_OBJ { Id = "b", Name = "door", A = "open" });
        Assert.Equal("open", (await a.Next<A_CHANGE_OBJ>(Id.AChangeObj)).A);

        // Leaves now, not at the end of the scope, so that a can still observe it; the await using
        // disposes the peer a second time.
        await b.DisposeAsync();
        Assert.Equal("b", (await a.Next<S_AVATAR_DISCONNECT>(Id.SAvatarDisconnect)).Id);
        Assert.Equal(new[] { "a" }, ((SharedRoomCore)host.Core).Members("r1"));
    }
}
