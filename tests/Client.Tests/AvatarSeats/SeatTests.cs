using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarSeats;

/// <summary>Seat changes through a relay that hands every sent change back as the room does.</summary>
public sealed class SeatTests : CoreStateTest
{
    readonly mStaticThings things;
    readonly List<WsCChangeInfo> sent = [];

    public SeatTests()
    {
        things = NewStaticThings();
        things.mAvatarID = "alice";
        MessageDispatcher.AddListener(nameof(WsMessageType.SendCChangeObj), m =>
        {
            var change = (WsCChangeInfo)m.Data!;
            sent.Add(change);
            Relay(change.c);
        }, immediate: true);
    }

    static void Relay(string? occupant, string chair = "seat1", string command = "SyncAvatarSitChairMsg") =>
        MessageDispatcher.Post(nameof(WsMessageType.RecieveCChangeObj), null, new WsCChangeInfo { a = command, b = chair, c = occupant });

    AvatarChairMark Seat(string name = "seat1")
    {
        AvatarChairMark seat = new SceneObject(name).AddComponent<AvatarChairMark>();
        Host.Step();
        return seat;
    }

    [Fact]
    public void A_member_sits_and_stands_only_for_itself_and_a_seat_taken_by_another_is_not_taken_over()
    {
        using var log = new LogCapture();
        AvatarChairMark seat = Seat();
        Assert.Equal("seat1", seat.ChairID);
        Assert.True(seat.IsEmpty());

        // Sitting down: the occupant changes only when the room relays the change.
        seat.SetAvatarSitOnChair("alice");
        WsCChangeInfo change = Assert.Single(sent);
        Assert.Equal(("SyncAvatarSitChairMsg", "seat1", "alice"), (change.a, change.b, change.c));
        Host.Step();
        Assert.Equal("alice", seat.AvatarID);
        Assert.Contains("Chair SitOn Avatar = alice chairid seat1", log.Texts(LogType.Log));

        // Seating someone else is refused before anything is sent.
        seat.SetAvatarSitOnChair("bob");
        Assert.Single(sent);

        // Another member's relayed sit does not push the occupant off.
        Relay("bob");
        Host.Step();
        Assert.Equal("alice", seat.AvatarID);

        // Changes for another seat or with another command word are not this seat's.
        Relay("", chair: "seat2");
        Relay("", command: "Other");
        Host.Step();
        Assert.Equal("alice", seat.AvatarID);

        // Standing up frees the seat and logs the stand-up once.
        seat.SetAvatarSitOnChair("");
        Host.Step();
        Assert.True(seat.IsEmpty());
        Assert.Single(log.Texts(LogType.Log), t => t == "Chair StandUp Avatar = alice chairid seat1");
        Relay("");
        Host.Step();
        Assert.Single(log.Texts(LogType.Log), t => t.StartsWith("Chair StandUp", StringComparison.Ordinal));

        // Bob takes the free seat; alice can neither sit on it nor make him stand.
        Relay("bob");
        Host.Step();
        Assert.Equal("bob", seat.AvatarID);
        seat.SetAvatarSitOnChair("alice");
        seat.SetAvatarSitOnChair("");
        Assert.Equal(2, sent.Count);

        // The admin may free it.
        things.sadmin = true;
        seat.SetAvatarSitOnChair("");
        Assert.Equal(3, sent.Count);
        Host.Step();
        Assert.True(seat.IsEmpty());
    }

    [Fact]
    public void A_disabled_seat_hears_no_changes_and_a_named_seat_keeps_its_id()
    {
        AvatarChairMark seat = Seat("Chair (3)");
        Assert.Equal("Chair (3)", seat.ChairID);
        seat.enabled = false;
        Relay("bob", chair: "Chair (3)");
        Host.Step();
        Assert.True(seat.IsEmpty());
        seat.enabled = true;
        Relay("bob", chair: "Chair (3)");
        Host.Step();
        Assert.Equal("bob", seat.AvatarID);
    }

    [Fact]
    public void Without_an_own_avatar_id_nothing_is_sent()
    {
        things.mAvatarID = null;
        Seat().SetAvatarSitOnChair(null);
        Assert.Empty(sent);
    }
}
