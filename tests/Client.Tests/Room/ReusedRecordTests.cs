/*
 * Compares record reuse with fresh conversion on the paths that carry avatar poses and member
 * lists. MessageHelper.CopyTo is checked against the converters by filling the target with old
 * values first, so that any leftover shows. ReceivedRecords is checked for when it returns the
 * same object and when it must not: it rotates three pose records per member id and keeps a member
 * list until its content changes. The last tests run StandaloneRoom and ReceivedRecords together,
 * from collecting frames to reading them back, and measure allocation.
 */
using Com.Message;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Room;

/// <summary>
/// The records the frame-rate paths reuse against the converters that make new ones: a reused record holds
/// exactly what a new one would, whatever it held before, and a record handed out is not rewritten while its
/// holders may still read it.
/// </summary>
public sealed class ReusedRecordTests
{
    private static pbAvatarFrameJian FullWire() => (pbAvatarFrameJian)TwinRecords.FillWire(typeof(pbAvatarFrameJian));

    /// <summary>
    /// The m value tells one pose from the next in the tests below, and x lets a test pass in a
    /// position that is not a number.
    /// </summary>
    private static pbAvatarFrameJian Pose(string id, int m, float x = 1f) =>
        new() { Id = id, M = m, Wp = new pbVector3 { X = x }, Wr = new pbQuaternion { W = 1 }, Ws = new pbVector3 { X = 1, Y = 1, Z = 1 } };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pose_copied_into_a_used_record_is_the_converted_pose(bool withPose)
    {
        pbAvatarFrameJian wire = FullWire();
        if (!withPose)
            wire.Cp = null;
        var into = TwinRecords.Fill<WsAvatarFrameJian>();
        // A value the wire record is not expected to hold, so a skipped copy of m would show.
        into.m = -5;

        // The pose passed last brings an old hp of its own; the comparison below fails if that
        // value survives the copy.
        MessageHelper.CopyTo(wire, into, new PoseFrameJian { hp = new Vector3(9f, 9f, 9f) });

        TwinRecords.AssertSame(MessageHelper.ToWsAvatarFrameJian(wire), into);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_own_frame_copied_into_a_used_wire_record_encodes_as_the_converted_one(bool withPose)
    {
        var frame = TwinRecords.Fill<WsAvatarFrameJian>();
        if (!withPose)
            frame.cp = null;
        pbAvatarFrameJian into = FullWire();
        into.M = -5;

        MessageHelper.CopyTo(frame, into);

        // Comparing encoded bytes also shows a nested record that is present but empty where it
        // should be absent, or the reverse.
        Assert.Equal(TwinRecords.Encode(MessageHelper.ToAvatarFrameJian(frame)!), TwinRecords.Encode(into));
    }

    // Wire copies keep each nested record's presence: an absent one stays absent, a present empty one present.
    public static TheoryData<string> Absent => ["nothing", "pose", "placement", "hands", "empty placement"];

    [Theory]
    [MemberData(nameof(Absent))]
    public void A_wire_copy_into_a_used_record_encodes_as_the_original(string absent)
    {
        pbAvatarFrameJian frame = FullWire();
        // "nothing" matches no case on purpose, so the full frame is copied as it is.
        switch (absent)
        {
            case "pose": frame.Cp = null; break;
            case "placement": (frame.Wp, frame.Wr, frame.Ws) = (null, null, null); break;
            // Here Cp stays present and only its four hand fields go, so the copy has to clear
            // nested fields inside a pose it keeps.
            case "hands": (frame.Cp!.Hlp, frame.Cp.Hlr, frame.Cp.Hrp, frame.Cp.Hrr) = (null, null, null, null); break;
            case "empty placement": (frame.Wp, frame.Wr, frame.Ws) = (new pbVector3(), new pbQuaternion(), new pbVector3()); break;
        }
        pbAvatarFrameJian into = FullWire();
        (into.M, into.Cl) = (-5, "used");

        MessageHelper.CopyTo(frame, into);

        Assert.Equal(TwinRecords.Encode(frame), TwinRecords.Encode(into));
    }

    [Fact]
    public void An_unchanged_member_list_gives_the_same_records_and_a_changed_one_new_ones()
    {
        var records = new ReceivedRecords();
        var wire = new pbAvatarFrameList { Nowscene = new pbSceneInfo { Scene = "hall", Id = "hall" } };
        wire.Alist.Add(new pbAvatarFrame { Id = "a", Name = "A", Cl = "#FFFFFF" });
        wire.Alist.Add(new pbAvatarFrame { Id = "b", Name = "B", Wp = new pbVector3 { X = 2 } });
        wire.Chdata.Add(new pbStrKeyValue { Key = "k", Value = "v" });

        WsAvatarFrameList first = records.MemberList(wire);
        // The same object comes back for equal content, so a caller can tell by reference that
        // nothing has changed.
        Assert.Same(first, records.MemberList(wire));

        // The wire object is changed in place and passed again, so ReceivedRecords has to compare
        // content; comparing references would miss the new name.
        wire.Alist[1].Name = "B2";
        WsAvatarFrameList second = records.MemberList(wire);

        Assert.NotSame(first, second);
        // The list handed out earlier still reads "B": a change makes new records and leaves the
        // old ones to their holders.
        Assert.Equal("B", first.alist![1].name);
        TwinRecords.AssertSame(MessageHelper.ToAvatarFrameList(wire), second);
        Assert.Same(second, records.MemberList(wire));
    }

    [Fact]
    public void A_pose_record_stays_as_it_is_through_the_members_next_two_poses()
    {
        var records = new ReceivedRecords();
        WsAvatarFrameJian first = records.Pose(Pose("a", 1));
        WsAvatarFrameJian second = records.Pose(Pose("a", 2));
        WsAvatarFrameJian third = records.Pose(Pose("a", 3));
        WsAvatarFrameJian other = records.Pose(Pose("b", 9));

        Assert.Equal(4, new[] { first, second, third, other }.Distinct().Count());
        Assert.Equal((1, 2, 3, 9), (first.m, second.m, third.m, other.m));

        // Each id has three records used in turn, so the fourth pose goes into the first one,
        // whose m turns from 1 to 4, while the second and third keep 2 and 3. A holder must
        // therefore be done with a pose before the third one after it arrives.
        WsAvatarFrameJian fourth = records.Pose(Pose("a", 4));
        Assert.Same(first, fourth);
        Assert.Equal((4, 2, 3, 9), (first.m, second.m, third.m, other.m));
    }

    [Fact]
    public void A_pose_the_avatar_refuses_does_not_take_a_slot()
    {
        var records = new ReceivedRecords();
        WsAvatarFrameJian first = records.Pose(Pose("a", 1));
        WsAvatarFrameJian second = records.Pose(Pose("a", 2));
        // A position of NaN makes the pose unusable. It is still written to the third record, but
        // the turn does not move on, so the next pose overwrites it and the two good poses before
        // it stay intact.
        WsAvatarFrameJian refused = records.Pose(Pose("a", 3, float.NaN));
        WsAvatarFrameJian next = records.Pose(Pose("a", 4));

        Assert.Same(refused, next);
        Assert.Equal((1, 2, 4), (first.m, second.m, next.m));
    }

    [Fact]
    public void Pose_slots_of_members_no_longer_listed_are_dropped()
    {
        var records = new ReceivedRecords();
        WsAvatarFrameJian kept = records.Pose(Pose("a", 1));
        WsAvatarFrameJian gone = records.Pose(Pose("b", 1));

        records.KeepPosesOf(["a"]);

        Assert.NotSame(kept, records.Pose(Pose("a", 2)));
        // With the old records still in place, the poses 2, 3 and 4 would go round the three and
        // the last would land in gone. A different object proves that b started afresh, and gone
        // keeps its m of 1.
        records.Pose(Pose("b", 2));
        records.Pose(Pose("b", 3));
        Assert.NotSame(gone, records.Pose(Pose("b", 4)));
        Assert.Equal(1, gone.m);
    }

    [Fact]
    public void The_room_keeps_its_own_copy_of_a_collected_frame()
    {
        var room = new StandaloneRoom();
        room.NewAvatar("w-a", new pbAvatarFrame { Id = "a", Wsid = "w-a" });
        pbAvatarFrameJian frame = Pose("a", 1);

        room.CollectFrame(frame);
        frame.M = 2;
        // Changing the nested position as well shows that the room copies Wp itself and not just a
        // reference to it.
        frame.Wp!.X = 5f;

        pbAvatarFrameJian taken = Assert.Single(room.TakeFrames()!.AvatarFrameJianList);
        Assert.NotSame(frame, taken);
        Assert.Equal((1, 1f), (taken.M, taken.Wp!.X));
    }

    [Fact]
    public void A_room_cycle_of_frames_batches_and_snapshots_allocates_nothing()
    {
        var room = new StandaloneRoom();
        room.NewAvatar("w-a", new pbAvatarFrame { Id = "a", Wsid = "w-a" });
        room.NewAvatar("w-b", new pbAvatarFrame { Id = "b", Wsid = "w-b" });
        room.SaveData(new pbVRSaveRoomData { Key = "k", Value = "v" });
        var records = new ReceivedRecords();
        pbAvatarFrameJian a = Pose("a", 0), b = Pose("b", 0);
        int taken = 0;
        WsAvatarFrameJian? lastOfA = null;
        // A local function called directly needs no delegate, so the measuring code adds no
        // allocation of its own.
        void Cycle()
        {
            // Both frames differ from the previous cycle, a in its M and b in its position, while
            // the member list stays the same and can be reused.
            a.M++;
            b.Wp!.X += 0.5f;
            room.CollectFrame(a);
            room.CollectFrame(b);
            records.MemberList(room.MemberSnapshot()!.AvatarFrameList!);
            // by index: a repeated field's enumerator is a new object
            Google.Protobuf.Collections.RepeatedField<pbAvatarFrameJian> frames = room.TakeFrames()!.AvatarFrameJianList;
            for (int i = 0; i < frames.Count; i++)
            {
                WsAvatarFrameJian pose = records.Pose(frames[i]);
                if (pose.id == "a")
                    lastOfA = pose;
                taken++;
            }
        }

        // The first cycles may create records and grow buffers; they run before measuring so that
        // only the steady state counts.
        for (int i = 0; i < 50; i++)
            Cycle();
        long allocated = long.MaxValue;
        // Up to five windows of 200 cycles are measured and the first with zero bytes ends the
        // loop. A one-time allocation in an early window is thus forgiven, but one that recurs in
        // each window fails the test.
        for (int window = 0; window < 5 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
                Cycle();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // At least 50 + 200 cycles with two frames each give 500, so the zero above cannot come
        // from cycles that delivered no frames.
        Assert.True(taken >= 500);
        Assert.Equal(a.M, lastOfA!.m);
    }
}
