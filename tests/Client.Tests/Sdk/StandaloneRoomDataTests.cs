/*
 * Runs the facade's room data commands against the room inside the client instead of a recorder,
 * so question, storage and answer are covered together. A test joins the room first, then saves,
 * requests or sends, and checks the result without stepping the host.
 */
using NorvexVR.Tests.Room;
using QuenbySDK;
using QuenbySDK.Data;

namespace NorvexVR.Tests.Sdk;

/// <summary>The room data commands against the in-app room of standalone builds.</summary>
public sealed class StandaloneRoomDataTests : StandaloneClientTest
{
    /// <summary>
    /// This class does not inherit the facade reset of SdkTest, so it drops any existing facade
    /// itself and the tests build theirs under their own engine.
    /// </summary>
    public StandaloneRoomDataTests() => VEVuzezo.Instance.Dispose();

    [Fact]
    public void SavedDataComesBackFromTheStandaloneRoom()
    {
        var facade = VEVuzezo.Instance;
        ConnectAndJoin();
        facade.SaveDataToRoom("score", "12", false, false, false, 0f);
        facade.SaveDataToRoom("name", "ann", false, false, false, 0f);
        Dictionary<string, string>? one = null, all = null, missing = null;

        facade.RequestRoomSavedData("score", d => one = d, 0f);
        facade.RequestRoomSavedData("", d => all = d, 0f);
        facade.RequestRoomSavedData("nothing", d => missing = d, 0f);

        Assert.Equal(new Dictionary<string, string> { ["score"] = "12" }, one);
        Assert.NotNull(all);
        Assert.Equal("ann", all!["name"]);
        // Holds whether the callback was not called or was called with null, as the variable
        // starts out null.
        Assert.Null(missing);
    }

    [Fact]
    public void SyncRecordsOfAScriptReachTheRoom()
    {
        var facade = VEVuzezo.Instance;
        ConnectAndJoin();
        // Must come before the command, because only later posts are captured.
        Listen(nameof(WsMessageType.SendCChangeObj));

        facade.SendRoomSyncData(new RoomSycnData { a = "door", b = "open" }, 0f);

        var sent = Assert.IsType<WsCChangeInfo>(Assert.Single(DataOf(nameof(WsMessageType.SendCChangeObj))));
        Assert.Equal(("door", "open"), (sent.a, sent.b));
    }

    public override void Dispose()
    {
        // The facade goes first, while the engine that the base class tears down still exists.
        VEVuzezo.Instance.Dispose();
        base.Dispose();
    }
}
