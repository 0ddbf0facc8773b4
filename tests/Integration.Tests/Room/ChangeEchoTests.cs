using System.Net;
using Com.Message;
using NorvexVR.Tools.RoomServer;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>A member's change of a shared object comes back to that member as well as to the others.</summary>
public sealed class ChangeEchoTests : IAsyncLifetime
{
    private readonly RoomServerHost host = new(new RoomServerOptions { Address = IPAddress.Loopback });

    public Task InitializeAsync() => host.StartAsync(tick: false);

    public async Task DisposeAsync() => await host.DisposeAsync();

    [Fact]
    public async Task A_change_reaches_its_sender_and_the_others_and_a_typed_change_only_the_others()
    {
        (RoomPeer a, _) = await RoomPeer.Join(host.Port, "echo", new pbAvatarFrame { Id = "a" });
        await using RoomPeer _a = a;
        (RoomPeer b, _) = await RoomPeer.Join(host.Port, "echo", new pbAvatarFrame { Id = "b" });
        await using RoomPeer _b = b;

        await a.Send(Id.ACchangeObj, new A_CCHANGE_OBJ { A = "typed" });
        await a.Send(Id.AChangeObj, new A_CHANGE_OBJ { Id = "a", A = "wsvideoPlay" });
        Assert.Equal("typed", (await b.Next<A_CCHANGE_OBJ>(Id.ACchangeObj)).A);
        Assert.Equal("wsvideoPlay", (await b.Next<A_CHANGE_OBJ>(Id.AChangeObj)).A);
        // the sender hears its own change, and the typed change before it did not come back
        while (true)
        {
            (int got, byte[] payload) = await a.NextAny() ?? throw new InvalidOperationException("closed");
            Assert.NotEqual((int)Id.ACchangeObj, got);
            if (got != (int)Id.AChangeObj) continue;
            Assert.Equal(("a", "wsvideoPlay"), (A_CHANGE_OBJ.Parser.ParseFrom(payload).Id, A_CHANGE_OBJ.Parser.ParseFrom(payload).A));
            break;
        }
    }
}
