/*
 * Runs a room server inside the test process with small saved-data limits, and checks what it
 * keeps and whom it tells. Peers save values of known length, then the tests read them back
 * through Saved, a member list or a joiner's connect-ready answer. The server is started without
 * its own ticking, so the tests call Tick when they want a member list. Nothing here waits for an
 * answer to a save, so a round trip on the saving socket has to come before a tick or a join that
 * depends on it.
 */
using System.Net;
using Com.Message;
using NorvexVR.Tools.RoomServer;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>Saved room data: its limits, and that it goes to joiners and once to everyone when it changes, not in every list.</summary>
public sealed class RoomSavedDataTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no saved data carries over from
    /// one to the next.
    /// </summary>
    private readonly RoomServerHost host = new(new RoomServerOptions
    {
        Address = IPAddress.Loopback,
        SavedValueLimit = 1000,
        MemberDataLimit = 2500,
        RoomDataLimit = 4000,
    });

    public Task InitializeAsync() => host.StartAsync(tick: false);

    public async Task DisposeAsync() => await host.DisposeAsync();

    private static C_SAVE_DATA Save(string key, int length) => new() { SaveData = new pbVRSaveRoomData { Key = key, Value = new string('v', length) } };

    /// <summary>
    /// Asks with no key set, which brings back all entries, and gives each as key=length. The
    /// answer follows this peer's earlier saves on the same socket, so they have been handled by
    /// then.
    /// </summary>
    private static async Task<string[]> Saved(RoomPeer peer)
    {
        await peer.Send(Id.CGetData, new C_GET_DATA { SaveData = new pbVRSaveRoomData() });
        return (await peer.Next<S_GET_DATA>(Id.SGetData)).DataDic.Select(e => e.Key + "=" + e.Value.Length).ToArray();
    }

    [Fact]
    public async Task Saves_past_a_limit_are_refused_and_the_rest_is_kept()
    {
        (RoomPeer a, _) = await RoomPeer.Join(host.Port, "data", new pbAvatarFrame { Id = "a" });
        await using RoomPeer _a = a;
        (RoomPeer b, _) = await RoomPeer.Join(host.Port, "data", new pbAvatarFrame { Id = "b" });
        await using RoomPeer _b = b;

        // One value over its limit; then a's values until a holds its share (the key counts too).
        await a.Send(Id.CSaveData, Save("big", 1000));
        // Each entry counts 2 + 998 = 1000: a1 and a2 bring a to 2000, and a3 would make 3000,
        // past 2500. The value before them came to 3 + 1000 = 1003, past 1000.
        foreach (string key in new[] { "a1", "a2", "a3" })
            await a.Send(Id.CSaveData, Save(key, 998));
        Assert.Equal(new[] { "a1=998", "a2=998" }, await Saved(a));
        // Overwriting its own value frees what the old one held.
        await a.Send(Id.CSaveData, Save("a2", 10));
        // a holds 1000 + 12 = 1012 now, so a3 fits at 2012.
        await a.Send(Id.CSaveData, Save("a3", 998));
        Assert.Equal(new[] { "a1=998", "a2=10", "a3=998" }, await Saved(a));
        // b has its own share, but the room is full past 4000 characters.
        await b.Send(Id.CSaveData, Save("b1", 998));
        // With b1 the room holds 3012; b2 would make 4012, although b itself would hold only 2000.
        await b.Send(Id.CSaveData, Save("b2", 998));
        Assert.Equal(new[] { "a1=998", "a2=10", "a3=998", "b1=998" }, await Saved(b));
        // Taking over another member's key moves it to the taker's share.
        await b.Send(Id.CSaveData, Save("a1", 5));
        // a1 now costs b 7 and a nothing, so the room holds 2019 and b2 fits at 3019.
        await b.Send(Id.CSaveData, Save("b2", 998));
        // An overwritten key keeps its place in the order, even when its owner changes.
        Assert.Equal(new[] { "a1=5", "a2=10", "a3=998", "b1=998", "b2=998" }, await Saved(b));
    }

    [Fact]
    public async Task Saved_data_goes_to_joiners_and_once_in_the_next_member_list()
    {
        (RoomPeer a, _) = await RoomPeer.Join(host.Port, "lists", new pbAvatarFrame { Id = "a" });
        await using RoomPeer _a = a;
        await a.Send(Id.CSaveData, Save("k", 100));
        await a.Send(Id.CSaveData, Save("k", 200));
        await a.Send(Id.CSaveData, Save("j", 5));
        // Without this round trip the tick could run before the server has read the saves.
        await a.Sync();

        host.Core.Tick(memberList: true);
        // Two saves of k before the tick leave one entry, holding the later value.
        Assert.Equal(new[] { "k=200", "j=5" }, (await a.Next<S_SYN_CHECKAVATAR>(Id.SSynCheckavatar)).AvatarFrameList!.Chdata.Select(e => e.Key + "=" + e.Value.Length));
        host.Core.Tick(memberList: true);
        Assert.Empty((await a.Next<S_SYN_CHECKAVATAR>(Id.SSynCheckavatar)).AvatarFrameList!.Chdata);

        (RoomPeer b, S_CONNECT_READY ready) = await RoomPeer.Join(host.Port, "lists", new pbAvatarFrame { Id = "b" });
        await using RoomPeer _b = b;
        Assert.Equal(new[] { "k=200", "j=5" }, ready.ConnectAvatars!.Chdata.Select(e => e.Key + "=" + e.Value.Length));
        await a.Send(Id.CSaveData, Save("j", 7));
        await a.Sync();
        // b joined after both earlier ticks, so this is the first list it can receive.
        host.Core.Tick(memberList: true);
        pbStrKeyValue changed = Assert.Single((await b.Next<S_SYN_CHECKAVATAR>(Id.SSynCheckavatar)).AvatarFrameList!.Chdata);
        Assert.Equal(("j", 7), (changed.Key, changed.Value.Length));
    }

    [Fact]
    public async Task Megabyte_values_are_refused_under_the_default_limits_and_a_joiner_still_enters()
    {
        await using var plain = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Loopback });
        await plain.StartAsync(tick: false);
        (RoomPeer a, _) = await RoomPeer.Join(plain.Port, "huge", new pbAvatarFrame { Id = "a" });
        await using RoomPeer _a = a;
        for (int i = 0; i < 6; i++)
            await a.Send(Id.CSaveData, Save("mb" + i, 1 << 20));
        // Sent on the same socket, so its arrival also shows that the refusals did not close it.
        await a.Send(Id.CSaveData, Save("small", 10));
        await a.Sync();
        (RoomPeer b, S_CONNECT_READY ready) = await RoomPeer.Join(plain.Port, "huge", new pbAvatarFrame { Id = "b" });
        await using RoomPeer _b = b;
        Assert.Equal("small", Assert.Single(ready.ConnectAvatars!.Chdata).Key);
    }
}
